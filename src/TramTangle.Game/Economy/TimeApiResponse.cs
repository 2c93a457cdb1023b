namespace TramTangle.Game.Economy;

/// <summary>The members of the time service's reply that are read; the rest is ignored.</summary>
public sealed class TimeApiResponse
{
    public int year { get; set; }
    public int month { get; set; }
    public int day { get; set; }
    public int hour { get; set; }
    public int minute { get; set; }
    public int seconds { get; set; }
}
