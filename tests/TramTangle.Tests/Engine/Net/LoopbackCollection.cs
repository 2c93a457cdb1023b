namespace TramTangle.Tests.Engine.Net;

/// <summary>
/// Tests that talk to a <see cref="LoopbackHttpServer"/> run on their own, after the others: the
/// server and the client finish their work on the thread pool, and the level proofs running beside
/// them keep every pool thread busy for seconds at a time, long enough for a request to time out.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoopbackCollection
{
    public const string Name = "Loopback HTTP";
}
