using System.Security.Cryptography;

namespace Twinlink.Tests.Assets;

public class SoundAssetsTest
{
    private const int FullScale = 32767;

    private static readonly (string name, double minSeconds, double maxSeconds)[] clips =
    [
        ("click", 0.03, 0.3),
        ("getScore", 0.1, 1.0),
        ("coins", 0.1, 1.0),
        ("levelComplete", 0.4, 3.0),
        ("lose", 0.4, 3.0),
        ("win", 0.4, 4.0),
        ("music", 30.0, 180.0),
    ];

    public static TheoryData<string, double, double> Clips
    {
        get
        {
            var data = new TheoryData<string, double, double>();
            foreach (var (name, min, max) in clips) data.Add(name, min, max);
            return data;
        }
    }

    public static TheoryData<string> AllClips => new(clips.Select(c => c.name));

    public static TheoryData<string> Effects => new(clips.Select(c => c.name).Where(n => n != "music"));

    private static WavClip Load(string name) => WavClip.Read(AssetFiles.PathOf($"sounds/{name}.wav"));

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsMono16Bit44kOfItsLength(string name, double minSeconds, double maxSeconds)
    {
        var clip = Load(name);

        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(16, clip.BitsPerSample);
        Assert.InRange(clip.Seconds, minSeconds, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipIsAudibleWithoutClippingOrOffset(string name)
    {
        var clip = Load(name);

        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        double mean = clip.Samples.Average(s => (double)s);

        Assert.InRange(peak, FullScale / 4, FullScale * 95 / 100);   // between -12 and -0.4 dBFS
        Assert.InRange(Math.Abs(mean), 0, FullScale * 0.005);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectStartsAndEndsAtRest(string name)
    {
        var s = Load(name).Samples;

        Assert.InRange(Math.Abs((int)s[0]), 0, 300);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 300);
    }

    [Fact]
    public void MusicLoopSeamIsNoRougherThanTheMusicItself()
    {
        var s = Load("music").Samples;
        var jumps = new int[s.Length - 1];
        var bends = new int[s.Length - 2];
        for (int i = 0; i + 1 < s.Length; i++) jumps[i] = Math.Abs(s[i + 1] - s[i]);
        for (int i = 0; i + 2 < s.Length; i++) bends[i] = Math.Abs(s[i + 2] - 2 * s[i + 1] + s[i]);
        Array.Sort(jumps);
        Array.Sort(bends);

        // Across the seam the step and the change of slope must look like any other sample pair's.
        int seamJump = Math.Abs(s[0] - s[^1]);
        int seamBend = Math.Max(Math.Abs(s[0] - 2 * s[^1] + s[^2]), Math.Abs(s[1] - 2 * s[0] + s[^1]));
        Assert.InRange(seamJump, 0, jumps[jumps.Length * 99 / 100]);
        Assert.InRange(seamBend, 0, bends[bends.Length * 99 / 100]);
    }

    [Fact]
    public void EveryClipSoundsDifferent()
    {
        var names = clips.Select(c => c.name).ToList();
        var hashes = names.Select(n => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(AssetFiles.PathOf($"sounds/{n}.wav"))))).ToList();

        Assert.Equal(names.Count, hashes.Distinct().Count());
    }
}
