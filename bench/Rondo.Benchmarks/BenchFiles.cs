namespace Rondo.Benchmarks;

/// <summary>Where the benchmarks find the repository's files, and the silent tracks their plays run on.</summary>
internal static class BenchFiles
{
    /// <summary>The repository's root folder (the one holding Rondo.slnx) above the benchmark's build.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondo.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>The chart authors' levels kept beside the repository.</summary>
    public static string RealChartsFolder() => Path.GetFullPath(Path.Combine(RepositoryRoot(), "..", "shared", "charts", "real"));

    /// <summary>A 16-bit mono WAV of silence: a play's clock runs on the mixer, so its track only needs to exist.</summary>
    public static void WriteSilence(string path, int rate, double seconds)
    {
        var frames = (int)(rate * seconds);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8); writer.Write(36 + frames * 2); writer.Write("WAVEfmt "u8);
        writer.Write(16); writer.Write((short)1); writer.Write((short)1); writer.Write(rate); writer.Write(rate * 2);
        writer.Write((short)2); writer.Write((short)16); writer.Write("data"u8); writer.Write(frames * 2);
        writer.Write(new byte[frames * 2]);
    }
}
