using System.Globalization;
using TramTangle.Engine.Audio;
using TramTangle.Game.Sound;

namespace TramTangle.Desktop.Audio;

/// <summary>
/// The --write-sounds command: renders every game sound into a folder as NAME.wav, so the sounds
/// can be listened to and looked at in any audio tool, and prints one line per sound with its
/// length and levels.
/// </summary>
public static class SoundFiles
{
    public static int Write(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var entry in GameSounds.Table)
            {
                var clip = GameSounds.Get(entry.Name);
                var path = Path.Combine(folder, entry.Name + ".wav");
                File.WriteAllBytes(path, clip.ToWav());
                output.WriteLine(Describe(clip, entry.Description));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Could not write the sounds to '{folder}': {e.Message}");
            return 1;
        }
        output.WriteLine($"{GameSounds.Table.Count} sounds written to {folder}");
        return 0;
    }

    /// <summary>"name  0.110 s  peak -3.1 dBFS  rms -14.2 dBFS  description".</summary>
    public static string Describe(AudioClip clip, string description)
    {
        var (peak, rms) = Levels(clip.Samples);
        return string.Create(CultureInfo.InvariantCulture,
            $"{clip.Name,-24}{clip.Length,7:0.000} s  peak {Decibels(peak),6:0.0} dBFS  rms {Decibels(rms),6:0.0} dBFS  {description}");
    }

    /// <summary>Peak and root-mean-square level as fractions of full scale.</summary>
    public static (double Peak, double Rms) Levels(ReadOnlySpan<short> samples)
    {
        double peak = 0, sum = 0;
        foreach (var s in samples)
        {
            var v = Math.Abs(s / 32768.0);
            peak = Math.Max(peak, v);
            sum += v * v;
        }
        return (peak, samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length));
    }

    private static double Decibels(double level) => level <= 0 ? double.NegativeInfinity : 20 * Math.Log10(level);
}
