namespace TramTangle.Engine.Scene;

/// <summary>
/// Instances of this class are not owned by the components that hold them: assets shared by many
/// objects, handles of running work, the engine's own bookkeeping (which it renews for a copy
/// itself). <see cref="Objects.Instantiate(GameObject, Transform?)"/> hands a copy the same instance.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopiedByReferenceAttribute : Attribute;
