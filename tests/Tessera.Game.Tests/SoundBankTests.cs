/*
 * Measures the clips that SoundBank synthesizes, since nobody listens to them in a test run. The
 * table of names and length limits feeds the theories through the member data properties, and Clip
 * fetches the built clip by name from a bank that is created on first use and then shared.
 * One-shots and loops part ways after the common length and peak checks: the former must start and
 * end near silence, the latter must join end to start. The remaining tests cover the synthesizer
 * itself: wrapping of notes, repeatable builds and failures in parallel jobs.
 */
using Tessera.Engine.Audio;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Tests;

public class SoundBankTests
{
    /// <summary>
    /// Largest positive 16-bit sample. Limits below are fractions of it, so 0.01 of full scale is a
    /// sample value of about 327.
    /// </summary>
    private const double fullScale = 32767;

    // Building the bank takes a moment; every test reads the same set.
    private static readonly Lazy<IReadOnlyList<AudioClip>> bank = new(SoundBank.CreateAll);

    /// <summary>
    /// Decides which checks a clip gets: names listed here go to the seam test, the rest of the
    /// table to the silence test. A new looping clip has to be added both here and in the table.
    /// </summary>
    private static readonly string[] loops = [SoundBank.MusicBackground, SoundBank.MusicSecondChance];

    // Name, shortest and longest sensible length in seconds.
    private static readonly (string Name, double Shortest, double Longest)[] expected =
    [
        ("btn", 0.03, 0.1),
        ("dialog", 0.15, 0.4),
        ("Down", 0.25, 0.6),
        ("move", 0.06, 0.2),
        ("move_bad", 0.12, 0.3),
        ("erase", 0.4, 0.9),
        ("sound_good", 0.7, 1.6),
        ("sound_great", 0.7, 1.6),
        ("sound_amazing", 0.7, 1.6),
        ("sound_exilent", 0.7, 1.6),
        ("boomActive", 0.25, 0.6),
        ("boomEat", 0.25, 0.6),
        ("boomBreak", 0.9, 1.6),
        ("RocketsFlight", 0.5, 1.1),
        ("appear", 0.25, 0.6),
        ("ReliveCountdown", 0.03, 0.08),
        ("Countdown", 0.08, 0.2),
        ("over", 0.9, 1.6),
        ("Up", 0.3, 0.7),
        // Repeats every 0.287 s, so it must be over well before the next one.
        ("score", 0.02, 0.06),
        (SoundBank.MusicBackground, 20, 40),
        (SoundBank.MusicSecondChance, 8, 16),
    ];

    public static TheoryData<string, double, double> Clips
    {
        get
        {
            var data = new TheoryData<string, double, double>();
            foreach (var (name, shortest, longest) in expected) data.Add(name, shortest, longest);
            return data;
        }
    }

    public static TheoryData<string> Names => new(expected.Select(e => e.Name));

    public static TheoryData<string> OneShots => new(expected.Select(e => e.Name).Except(loops));

    public static TheoryData<string> Loops => new(loops);

    /// <summary>
    /// Single throws when a name is missing or occurs twice, so a faulty bank fails at the lookup
    /// instead of testing the wrong clip.
    /// </summary>
    private static AudioClip Clip(string name) => bank.Value.Single(c => c.Name == name);

    [Fact]
    public void EveryNameIsBuiltExactlyOnce()
    {
        // Sorting both sides the same way makes build order irrelevant, while a missing, extra or
        // doubled name still makes the sequences differ.
        var names = expected.Select(e => e.Name).Order(StringComparer.Ordinal);
        Assert.Equal(names, bank.Value.Select(c => c.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void LengthIsSensible(string name, double shortest, double longest)
    {
        var clip = Clip(name);
        Assert.True(clip.SampleRate is 22050 or 44100, $"{name} at {clip.SampleRate} Hz");
        Assert.InRange(clip.Length, shortest, longest);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void PeaksNearMinusThreeDbWithoutClipping(string name)
    {
        // Widened to int first because Math.Abs throws on short.MinValue, which has no positive
        // counterpart. Minus three dB is about 0.71 of full scale, and the range leaves room on
        // both sides of it.
        double peak = Clip(name).Samples.Max(s => Math.Abs((int)s)) / fullScale;
        Assert.InRange(peak, 0.5, 0.95);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotStartsAndEndsInSilence(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        Assert.True(Math.Abs((int)s[0]) <= 0.01 * fullScale, $"{name} starts at {s[0]}");
        Assert.True(Math.Abs((int)s[^1]) <= 0.01 * fullScale, $"{name} ends at {s[^1]}");
        // A guard fade alone would still leave a loud sound visibly chopped in its last few milliseconds.
        int tail = clip.SampleRate / 200;
        // The tail is the last 5 ms, 110 samples at 22050 Hz or 220 at 44100 Hz. Its average level
        // must stay below about 983, which a fade over the last few samples could not achieve for
        // a loud sound.
        Assert.True(Rms(s, s.Length - tail, tail) < 0.03 * fullScale, $"{name} is still sounding as it ends");
        // A tenth of a millisecond: 2 samples at 22050 Hz, 4 at 44100 Hz. The first sample alone
        // could be quiet and the next one already loud, which would be heard as a click.
        int head = clip.SampleRate / 10_000;
        Assert.True(s[..head].Max(x => Math.Abs((int)x)) < 0.1 * fullScale, $"{name} starts with a jump");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopJoinsSeamlessly(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        int n = s.Length;
        int near = clip.SampleRate / 100;
        int largestNearby = 0;
        // Finds the largest step between neighbouring samples in the 10 ms after the start and
        // before the end. Starting at 1 keeps i - 1 inside the array, and the clip must be longer
        // than this window.
        for (int i = 1; i < near; i++)
        {
            largestNearby = Math.Max(largestNearby, Math.Abs(s[i] - s[i - 1]));
            largestNearby = Math.Max(largestNearby, Math.Abs(s[n - i] - s[n - i - 1]));
        }
        // On repeat the last sample is followed by the first, so this is the step heard at the
        // join. It passes when it is no larger than the steps the waveform makes around it anyway.
        int seam = Math.Abs(s[0] - s[n - 1]);
        Assert.True(seam <= largestNearby, $"{name} jumps by {seam} at the seam; nearby steps are at most {largestNearby}");
        // Fading both ends to nothing would also pass the step check, but leaves a gap each lap.
        int edge = clip.SampleRate / 4000;
        // The edge is a quarter of a millisecond, 5 or 11 samples. A window is used because a
        // single sample may happen to lie on a zero crossing.
        Assert.True(s[..edge].Max(x => Math.Abs((int)x)) > 0.01 * fullScale, $"{name} starts from silence");
        Assert.True(s[^edge..].Max(x => Math.Abs((int)x)) > 0.01 * fullScale, $"{name} ends in silence");
    }

    [Fact]
    public void LoopingSynthCarriesANoteOverTheEndOntoTheStart()
    {
        const int rate = 1000;
        var loop = new Synth(rate, loop: true);
        var once = new Synth(rate, loop: false);
        // The same tone goes into a short looping buffer and into a straight one long enough to
        // hold its end, so the straight one shows what should have been wrapped.
        var wrapped = loop.Buffer(1.0);
        var straight = once.Buffer(1.5);
        loop.Tone(wrapped, 0.75, 0.5, 40, 0.5f, attack: 0.1, decay: 0.3, release: 0.1, detune: 6, wave: Wavetable.Soft);
        once.Tone(straight, 0.75, 0.5, 40, 0.5f, attack: 0.1, decay: 0.3, release: 0.1, detune: 6, wave: Wavetable.Soft);
        // Proves that the tone really sounds past the end of the short buffer; without that the
        // comparison below would pass with nothing wrapped.
        Assert.Contains(straight[wrapped.Length..], x => Math.Abs(x) > 0.1f);
        for (int i = 0; i < wrapped.Length; i++)
        {
            // Folds the part beyond the end back onto the start. With 1000 and 1500 samples,
            // position 100 must hold straight[100] + straight[1100], while position 600 has
            // nothing beyond it and adds 0.
            float overhang = i + wrapped.Length < straight.Length ? straight[i + wrapped.Length] : 0;
            Assert.Equal(straight[i] + overhang, wrapped[i], 6);
        }
    }

    [Fact]
    public void PraiseGetsLongerAndBrighterWithEachLevel()
    {
        // The array order is the ranking: the loop compares each clip with the one before it, and
        // equal values fail.
        var praise = new[] { "sound_good", "sound_great", "sound_amazing", "sound_exilent" }.Select(Clip).ToArray();
        for (int i = 1; i < praise.Length; i++)
        {
            Assert.True(praise[i].Length > praise[i - 1].Length, $"{praise[i].Name} is not longer than {praise[i - 1].Name}");
            Assert.True(CrossingsPerSecond(praise[i]) > CrossingsPerSecond(praise[i - 1]),
                $"{praise[i].Name} is not brighter than {praise[i - 1].Name}");
        }
    }

    [Fact]
    public void EveryBuildIsIdentical()
    {
        // Clips are built on several threads with their own noise seeds; any shared or unseeded state shows here.
        var again = SoundBank.CreateAll();
        foreach (var clip in bank.Value)
        {
            var twin = again.Single(c => c.Name == clip.Name);
            Assert.Equal(clip.SampleRate, twin.SampleRate);
            Assert.True(clip.Samples.AsSpan().SequenceEqual(twin.Samples), $"{clip.Name} differs between builds");
        }
    }

    [Fact]
    public void FailedJobSurfacesAfterTheOthersFinish()
    {
        int done = 0;
        // Twelve jobs, of which number 3 throws. The others count with Interlocked because the
        // jobs may run on several threads at once.
        var jobs = Enumerable.Range(0, 12)
            .Select(i => i == 3 ? () => throw new InvalidOperationException("job 3") : (Action)(() => Interlocked.Increment(ref done)))
            .ToArray();
        // Assert.Throws wants this exact type, so an AggregateException around the job's error
        // would fail the test.
        var error = Assert.Throws<InvalidOperationException>(() => Synth.RunAll(jobs));
        Assert.Equal("job 3", error.Message);
        // Read as soon as RunAll has thrown: 12 jobs less the failed one. A RunAll that gave up
        // early could leave the count below 11.
        Assert.Equal(11, done);
    }

    /// <summary>
    /// Root mean square of count samples beginning at from; the range must lie inside the array and
    /// count must be above zero. Samples 300 and -400 give the root of 125000, about 354.
    /// </summary>
    private static double Rms(short[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>
    /// Stands in for brightness: higher frequencies change sign more often, and a pure tone of f Hz
    /// gives about 2f. Dividing by the length keeps a longer clip from scoring higher just for
    /// lasting longer.
    /// </summary>
    private static double CrossingsPerSecond(AudioClip clip)
    {
        int crossings = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            // Zero counts as positive, so 5, -3, 0, 2 has two crossings: down to -3 and back up to
            // 0.
            if (clip.Samples[i - 1] < 0 != clip.Samples[i] < 0) crossings++;
        }
        return crossings / clip.Length;
    }
}
