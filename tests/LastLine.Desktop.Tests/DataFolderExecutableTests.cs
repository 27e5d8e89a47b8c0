/*
 * Starts the built executable as child processes and judges it by exit code, output and what is
 * left on disk. Exit code 2 means the start was refused over the data folder, 1 that the
 * screenshot could not be written, and 0 a normal end. Temporary folders keep the runs apart,
 * except where two copies are meant to meet on one folder.
 */
using System.Diagnostics;
using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>The executable and its data folder: one running copy per folder, an unusable folder stops the start.</summary>
public class DataFolderExecutableTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The small frame count makes the run end by itself, so callers get a finished result with its
    /// exit code.
    /// </summary>
    private static ProcessResult RunHeadless(string dataDir, string frames = "3") =>
        ProcessRunner.Run("dotnet", [RepoPaths.ExecutableDll, "--headless", "--frames", frames, "--data-dir", dataDir], Limit);

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_says_so_and_exits_2()
    {
        using var data = new TempFolder();
        // Started directly rather than through RunHeadless, because this copy must still be
        // running while the second one tries the folder.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The frame count fits in an int and is large enough that the first copy does not finish
        // during the test.
        foreach (var a in new[] { RepoPaths.ExecutableDll, "--headless", "--frames", "2000000000", "--data-dir", data.Path }) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        try
        {
            // Error output is redirected, so it has to be drained: a full pipe would block the
            // child. The lines themselves are dropped.
            first.ErrorDataReceived += (_, _) => { };
            first.BeginErrorReadLine();
            // wait until the first copy holds the folder
            var held = await first.StandardOutput.ReadLineAsync().WaitAsync(Limit);
            // The second copy may start only after this line has been seen, or it could take the
            // folder first. If the first copy ends early, the line read is null and the test stops
            // here.
            Assert.Contains("is held by this run", held);

            var second = RunHeadless(data.Path);
            Assert.True(second.ExitCode == 2, second.ToString());
            Assert.Contains("another copy of the game is already running", second.StdErr);
            Assert.Contains(data.Path, second.StdErr);
            Assert.False(first.HasExited);
        }
        finally
        {
            // Also runs when an assertion fails, so no endless child stays behind. Waiting for the
            // exit matters, because the third run needs the killed copy to be really gone.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // a copy that ended without tidying up does not keep the folder
        var third = RunHeadless(data.Path);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    [Theory]
    [InlineData("file", "is a file")]
    [InlineData("file/below", "cannot be made")]
    [InlineData("/proc/self/lastline-saves", "cannot be made")]
    public void An_unusable_data_folder_stops_the_start_with_exit_code_2(string where, string reason)
    {
        using var tmp = new TempFolder();
        // One regular file serves two cases: as the data folder itself, and as the parent of a
        // folder that therefore cannot be created. The /proc path is rooted and is used unchanged.
        File.WriteAllText(Path.Combine(tmp.Path, "file"), "x");
        var dir = Path.IsPathRooted(where) ? where : Path.Combine(tmp.Path, where);
        // Taken before the run to show afterwards that the refused start left no substitute folder
        // or file in the working directory.
        var cwdBefore = Directory.GetFileSystemEntries(Environment.CurrentDirectory);

        var result = RunHeadless(dir);
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("cannot start", result.StdErr);
        Assert.Contains(reason, result.StdErr);
        Assert.Equal("x", File.ReadAllText(Path.Combine(tmp.Path, "file")));
        Assert.Equal(cwdBefore, Directory.GetFileSystemEntries(Environment.CurrentDirectory));
    }

    [SkippableTheory]
    [InlineData("folder", "is a folder")]
    [InlineData("pipe", "device or a pipe")]
    public void A_screenshot_path_that_is_no_regular_file_is_refused(string what, string said)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        using var data = new TempFolder();
        var shot = Path.Combine(data.Path, "shot.png");
        if (what == "folder") Directory.CreateDirectory(shot);
        else
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [shot]) { UseShellExecute = false })!;
            p.WaitForExit();
        }
        // The saves go into a subfolder beside the screenshot path, so the data folder is usable
        // and only the screenshot can fail.
        string[] game = [RepoPaths.ExecutableDll, "--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(data.Path, "saves")];
        var result = DisplayNeeds.RunWindowed(game, Limit);
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("Could not write the screenshot", result.StdErr);
        Assert.Contains(said, result.StdErr);
        // The refused target must be left as it was: nothing written into the folder, and the pipe
        // not replaced by a regular file.
        if (what == "folder") Assert.Empty(Directory.GetFileSystemEntries(shot));
        else Assert.Equal(LastLine.Engine.Storage.StoredFile.EntryKind.Other, LastLine.Engine.Storage.StoredFile.KindAt(shot)); // still the pipe
    }
}
