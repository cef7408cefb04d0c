/*
 * Whole automatic plays of bundled levels are run while a listener on the mixer output tracks the
 * loudest sample and counts those at or past full scale. The mix of music and judgement sounds
 * must never reach 1.0, yet must be loud enough to show that something was heard.
 */
namespace Rondo.Game.Tests.Gameplay.Scene;

/// <summary>What a player hears from a whole play: the music with every judgement sound, recorded from the mixer.</summary>
public sealed class MasterBusPlayTests
{
    private static string BundledLevel(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondo.slnx")))
                return Path.Combine(dir.FullName, "assets", "levels", name);
        }
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("first-steps", 3, 0.7f)]
    [InlineData("lantern-run", 5, 0.7f)]
    [InlineData("glass-orbit", 4, 1f)]
    public void ARecordedAutoPlayOfABundledLevelNeverGoesPastFullScale(string level, int difficulty, float effects)
    {
        using var play = PlayHarness.StartFolder(BundledLevel(level), difficulty, s =>
        {
            s.Mods.Auto.Enabled = true;
            s.Mixer.EffectsVolume.Set(effects);
        });
        long samples = 0, atOrPastFullScale = 0;
        float peak = 0;
        // The listener has to be attached before the run, since it sees only what is mixed from
        // then on.
        play.Output.Listener = frames =>
        {
            foreach (var s in frames)
            {
                var magnitude = Math.Abs(s);
                peak = Math.Max(peak, magnitude);
                if (magnitude >= 1f)
                    atOrPastFullScale++;
            }
            samples += frames.Length;
        };

        play.RunToEnd();

        Assert.True(play.Tallies.Count > 50, $"the play judged {play.Tallies.Count} notes");
        // At 44100 Hz with two channels this is 30 s of sound, or 2,646,000 samples.
        Assert.True(samples > 44100 * 2 * 30, $"{samples} samples recorded");
        Assert.True(atOrPastFullScale == 0, $"{atOrPastFullScale} samples at or past full scale, peak {20 * Math.Log10(peak):0.0} dBFS");
        // The lower bound, about −6 dBFS, fails a nearly silent recording that would pass the
        // clipping check.
        Assert.InRange(peak, 0.5f, 1f);
    }
}
