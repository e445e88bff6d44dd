/*
 * Renders each clip in the table to float samples and writes it as a WAV file named after its clip
 * constant, creating the output folder first and overwriting files of the same name.
 */
using Twinlink.Audio;
using Twinlink.Tools.SoundGen;

// Usage: dotnet run --project tools/SoundGen [output folder]; default: assets/sounds of this repository.
string output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "sounds");
Directory.CreateDirectory(output);

var clips = new (string name, Func<float[]> make)[]
{
    (SoundClips.Click, Effects.Click),
    (SoundClips.GetScore, Effects.GetScore),
    (SoundClips.Coins, Effects.Coins),
    (SoundClips.LevelComplete, Effects.LevelComplete),
    (SoundClips.Lose, Effects.Lose),
    (SoundClips.Win, Effects.Win),
    (SoundClips.Music, Music.Render),
};

foreach (var (name, make) in clips)
{
    // Synthesis runs here, one clip at a time, so an exception leaves the earlier clips already
    // written.
    float[] samples = make();
    string path = Path.Combine(output, name + ".wav");
    Wav.Write(path, samples);
    Console.WriteLine($"{path}: {samples.Length} samples, {samples.Length / (double)Wav.SampleRate:0.000} s");
}

static string FindRepositoryRoot()
{
    // Climbs from the built program's folder first, so the working directory matters only when no
    // parent there holds the solution file.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Twinlink.slnx"))) return dir.FullName;
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Twinlink.slnx"))) return dir.FullName;
    throw new InvalidOperationException("Run from inside the Twinlink repository or pass an output folder.");
}
