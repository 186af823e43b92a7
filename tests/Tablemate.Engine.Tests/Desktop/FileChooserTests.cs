/*
 * Checks how FileChooser turns the exit code and output of a zenity process into a FileChoice,
 * using a small shell script in place of the real program. A second group checks how XdgUserDirs
 * finds the pictures folder and lists the images in a folder. The script, its recorded arguments
 * and the sample files all live in one temp folder that Dispose deletes.
 */
using Tablemate.Engine.Platform.Desktop;

namespace Tablemate.Engine.Tests.Desktop;

public sealed class FileChooserTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tablemate-chooser-");

    /// <summary>A stand-in zenity that prints <paramref name="output"/>, exits with <paramref name="exit"/> and keeps its arguments.</summary>
    string FakeZenity(string output, int exit)
    {
        var path = Path.Combine(dir.FullName, "zenity");
        // The script writes each argument on a line of its own to "args", then prints the answer
        // and exits. The output stands inside single quotes, so it must not contain one.
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{dir.FullName}/args'\necho '{output}'\nexit {exit}\n");
        // Without the execute bit the script could not be started. The call is guarded because
        // SetUnixFileMode is not supported on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Exit code 0 with a path is a choice, 1 is a cancel, and 5 counts as having no usable
    /// chooser.
    /// </summary>
    [Theory]
    [InlineData("/home/u/Pictures/cat one.png", 0, ChoiceOutcome.Chosen)]
    [InlineData("", 1, ChoiceOutcome.Cancelled)]
    [InlineData("", 5, ChoiceOutcome.NoChooser)]
    public async Task Zenity_answers_are_read(string output, int exit, ChoiceOutcome expected)
    {
        var chooser = new FileChooser(new SessionBus(""), zenity: FakeZenity(output, exit));
        var choice = await chooser.ChooseImageAsync("Pick; rm -rf /");
        Assert.Equal(expected, choice.Outcome);
        // The script's echo adds a line end, so equality also shows that it is trimmed while the
        // blank inside the name is kept.
        if (expected == ChoiceOutcome.Chosen) Assert.Equal(output, choice.Path);
        // Finding the title whole on one line proves it was passed as a single argument and that
        // no shell split it or ran the part after the semicolon.
        Assert.Contains("--title=Pick; rm -rf /", File.ReadAllLines(Path.Combine(dir.FullName, "args")));
    }

    [Fact]
    public async Task Without_portal_or_zenity_the_app_picks_itself()
    {
        var chooser = new FileChooser(new SessionBus(""), zenity: Path.Combine(dir.FullName, "absent"));
        Assert.Equal(ChoiceOutcome.NoChooser, (await chooser.ChooseImageAsync("t")).Outcome);
    }

    [Fact]
    public void The_pictures_folder_comes_from_the_user_dirs_file()
    {
        var config = Directory.CreateDirectory(Path.Combine(dir.FullName, "config")).FullName;
        // The config file does not exist yet, so the answer falls back to Pictures under the given
        // home.
        Assert.Equal("/home/u/Pictures", XdgUserDirs.Pictures(config, "/home/u"));
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# comment\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        // $HOME is replaced by the home passed in, not by that of the user running the tests.
        Assert.Equal("/home/u/Bilder", XdgUserDirs.Pictures(config, "/home/u"));
        foreach (var f in new[] { "b.JPG", "a.png", "notes.txt" }) File.WriteAllText(Path.Combine(dir.FullName, f), "");
        // The extension is matched without regard to case, notes.txt is left out, and the names
        // come back sorted.
        Assert.Equal(["a.png", "b.JPG"], XdgUserDirs.ImagesIn(dir.FullName).Select(Path.GetFileName));
    }

    public void Dispose() => dir.Delete(recursive: true);
}
