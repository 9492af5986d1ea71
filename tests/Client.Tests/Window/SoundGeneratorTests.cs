/*
 * Checks the generated sounds by their samples, without playing them.
 */
namespace Brigade.Client.Tests.Window;

public sealed class SoundGeneratorTests
{
    [Fact]
    public void Every_recipe_makes_an_audible_unclipped_repeatable_sound()
    {
        var first = SoundRecipes.All(new Synthesizer(22050)).ToList();
        var again = SoundRecipes.All(new Synthesizer(22050)).ToList();
        Assert.Contains(first, s => s.Name == SoundRecipes.Music && s.Loop);
        // Nine sounds have names starting with "voice".
        Assert.Equal(3 * 3, first.Count(s => s.Name.StartsWith("voice", StringComparison.Ordinal)));
        for (int i = 0; i < first.Count; i++)
        {
            var (name, samples, _) = first[i];
            Assert.NotEmpty(samples);
            // Root mean square, so positive and negative samples do not cancel out.
            double rms = Math.Sqrt(samples.Average(x => (double)x * x));
            Assert.True(rms > 0.01, $"{name} is silent (rms {rms:0.0000})");
            Assert.All(samples, x => Assert.InRange(x, -1f, 1f));
            // A second synthesizer must give the same samples, so a recipe may not depend on
            // unseeded randomness.
            Assert.Equal(samples, again[i].Samples);
        }
    }

    [Fact]
    public void The_music_loop_is_eight_bars_long()
    {
        var music = SoundRecipes.MusicLoop(new Synthesizer(22050));
        // 32 beats x 60 / 96 = 20 seconds; at four beats a bar that is eight bars.
        Assert.Equal(20.0, music.Length / 22050.0, 2); // 32 beats at 96 a minute
    }
}
