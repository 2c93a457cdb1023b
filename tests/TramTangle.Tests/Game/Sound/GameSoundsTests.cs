/*
 * Checks the table of generated game sounds and its use by the sound player. One theory runs per
 * table entry and measures the rendered samples; the other tests compare a second rendering with
 * the shared clip and match the player's clip fields to the table by name. A new table entry is
 * therefore tested without touching this class.
 */
using TramTangle.Engine.Audio;
using TramTangle.Game.Sound;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Sound;

public class GameSoundsTests
{
    public static TheoryData<string> Names => new(GameSounds.Table.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_audible_unclipped_short_and_starts_and_ends_without_a_click(string name)
    {
        var clip = GameSounds.Get(name);
        var s = clip.ToFloatSamples();
        var peak = s.Max(MathF.Abs);
        var rms = Math.Sqrt(s.Sum(v => (double)v * v) / s.Length);

        Assert.InRange(clip.Length, 0.02f, 2f);
        Assert.InRange(peak, 0.4f, 0.95f);
        Assert.True(rms > 0.03, $"{name}: rms {rms:0.000} is barely audible");
        Assert.True(Math.Abs(s[0]) < 0.05f && Math.Abs(s[^1]) < 0.02f, $"{name}: starts at {s[0]:0.000}, ends at {s[^1]:0.000}");
        // Clipping shows as runs of samples stuck at the same extreme.
        var stuck = 0;
        // Counts equal neighbours at the peak over the whole clip: one flat run of three samples
        // adds 2 and passes, a run of four adds 3 and fails.
        for (var i = 1; i < s.Length; i++)
            if (Math.Abs(s[i]) >= peak - 1e-4f && s[i] == s[i - 1]) stuck++;
        Assert.True(stuck < 3, $"{name}: {stuck} samples stuck at the peak");
    }

    [Fact]
    public void The_same_recipe_always_renders_the_same_samples_and_every_clip_is_shared()
    {
        foreach (var entry in GameSounds.Table)
        {
            // Builds a second clip from the recipe, so unseeded noise would show up as differing
            // samples.
            var again = AudioClip.Generate(entry.Name, entry.Recipe);
            Assert.True(again.Samples.SequenceEqual(GameSounds.Get(entry.Name).Samples), entry.Name);
        }
        Assert.Same(GameSounds.Get("coinSound"), GameSounds.Get("coinSound"));
        Assert.Throws<KeyNotFoundException>(() => GameSounds.Get("kazoo"));
    }

    [Fact]
    public void The_sound_player_gets_all_eleven_of_its_clips_from_the_table()
    {
        var fields = typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToArray();
        Assert.Equal(11, fields.Length);
        using var host = TramTangle.Engine.Hosting.HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var audio = new TramTangle.Engine.Scene.GameObject("AudioManager").AddComponent<AudioManager>();
        audio.UseGameSounds();
        // The field's name is the key into the table, so renaming a field breaks its lookup.
        Assert.All(fields, f => Assert.Same(GameSounds.Get(f.Name), f.GetValue(audio)));
    }
}
