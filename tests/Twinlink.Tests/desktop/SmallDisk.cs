using System.Diagnostics;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// A tiny tmpfs mounted for one test and filled to the last byte, to run the game on a full disk.
/// Mounting needs root (or CAP_SYS_ADMIN); elsewhere the tests that need it are skipped, saying why.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> unavailable = new(Probe);

    private SmallDisk(string folder) => Folder = folder;

    public static string? Unavailable => unavailable.Value;

    public string Folder { get; }

    /// <summary>Mounts a 256 KB tmpfs and fills it with one file until writes fail with ENOSPC.</summary>
    public static SmallDisk MountFull()
    {
        var folder = Directory.CreateTempSubdirectory("twinlink-full-").FullName;
        var error = Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", folder);
        if (error != null)
            throw new InvalidOperationException("cannot mount a tmpfs: " + error);
        var disk = new SmallDisk(folder);
        try
        {
            using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
            var block = new byte[4096];
            try
            {
                for (var i = 0; i < 1000; i++)
                    filler.Write(block);
                throw new InvalidOperationException("the tmpfs did not fill up");
            }
            catch (IOException)
            {
                // Full: what the test needs.
            }
        }
        catch
        {
            disk.Dispose();
            throw;
        }
        return disk;
    }

    public void Dispose()
    {
        Run("umount", Folder);
        Directory.Delete(Folder, recursive: true);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "a full disk is simulated with a tmpfs mount, on Linux only";
        if (!Environment.IsPrivilegedProcess)
            return "mounting a small tmpfs to fill needs root";
        try
        {
            MountFull().Dispose();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            return "cannot mount a small tmpfs to fill: " + e.Message;
        }
    }

    private static string? Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : error.Trim();
    }
}
