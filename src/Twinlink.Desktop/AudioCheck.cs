using System.Diagnostics;
using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Desktop;

/// <summary>
/// Plays every clip under a folder on the real output device, in real time, and reports what it heard
/// of each: a one-shot must sound for about its length (a device that drops sounds ends them at once),
/// three copies of a clip must overlap, and a long clip must loop across its end without stopping.
/// Needs no window. Exit code 0 when everything played, 1 otherwise.
/// </summary>
internal static class AudioCheck
{
    // Clips at least this long are music: checked as loops, not played to the end.
    private const float MusicSeconds = 10f;

    public static int Run(string soundFolder)
    {
        using var audio = RaylibAudio.Open(mute: false);
        if (!audio.Available)
        {
            Log.Error("audio-check: no output device, nothing played");
            return 1;
        }
        var files = Directory.Exists(soundFolder)
            ? Directory.GetFiles(soundFolder).Where(IsClip).Order(StringComparer.Ordinal).ToList()
            : [];
        if (files.Count == 0)
        {
            Log.Error($"audio-check: no clips in {LogText.Escape(soundFolder)}");
            return 1;
        }

        // Let the device's stream get going first, so the first clip is not timed with its start-up.
        RunFor(audio, 1.0);
        int failures = 0;
        foreach (var file in files)
        {
            var clip = audio.LoadClip(file);
            string name = Path.GetFileName(file);
            if (!clip.IsValid)
            {
                Log.Error($"audio-check: {LogText.Escape(name)} did not load");
                failures++;
                continue;
            }
            float length = audio.Duration(clip);
            bool ok = length >= MusicSeconds ? CheckLoop(audio, clip, name, length) : CheckOneShot(audio, clip, name, length);
            if (!ok)
                failures++;
        }
        Log.Info($"audio-check: {files.Count - failures} of {files.Count} clips played");
        return failures == 0 ? 0 : 1;
    }

    private static bool IsClip(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".wav" or ".ogg" or ".mp3" or ".flac" or ".qoa";

    private static bool CheckOneShot(RaylibAudio audio, ClipId clip, string name, float length)
    {
        // Three at once: the clip must be able to sound over itself.
        var voices = new[] { audio.Play(clip, 1f, false), audio.Play(clip, 1f, false), audio.Play(clip, 1f, false) };
        bool overlapped = voices.All(audio.IsPlaying);
        var clock = Stopwatch.StartNew();
        while (voices.Any(audio.IsPlaying) && clock.Elapsed.TotalSeconds < length + 2)
        {
            audio.Update();
            Thread.Sleep(5);
        }
        double heard = clock.Elapsed.TotalSeconds;
        bool stillPlaying = voices.Any(audio.IsPlaying);
        // Allow for the device's buffer: the end can be reported a little early or late.
        bool lasted = heard >= length * 0.8 - 0.05 && !stillPlaying;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"audio-check: {name} played {heard:0.00} s of {length:0.00} s{(overlapped ? ", three at once" : ", did not overlap")}"));
        if (!lasted)
            Log.Error($"audio-check: {LogText.Escape(name)} did not play for its length");
        return lasted && overlapped;
    }

    private static bool CheckLoop(RaylibAudio audio, ClipId clip, string name, float length)
    {
        var voice = audio.Play(clip, 1f, true);
        RunFor(audio, 1.0);
        float start = audio.StreamPosition(voice);
        bool started = audio.IsPlaying(voice) && start > 0.5f;

        // Jump to just before the end and listen across the seam.
        audio.SeekStream(voice, length - 0.75f);
        RunFor(audio, 1.5);
        float after = audio.StreamPosition(voice);
        bool looped = audio.IsPlaying(voice) && after > 0.25f && after < 1.5f;
        audio.Stop(voice);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"audio-check: {name} streamed {start:0.00} s in the first second; {length:0.00} s long; {(looped ? "looped" : "did not loop")}, at {after:0.00} s after the end"));
        if (!started || !looped)
            Log.Error($"audio-check: {LogText.Escape(name)} did not play as a loop");
        return started && looped;
    }

    private static void RunFor(RaylibAudio audio, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            audio.Update();
            Thread.Sleep(5);
        }
    }
}
