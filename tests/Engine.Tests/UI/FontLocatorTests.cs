/*
 * Checks how FontLocator chooses the regular and bold font files from two environment settings or
 * from an external command's answer. The tests go through Locator, which swaps in a chosen command
 * and a dictionary for the environment, so fonts configured on the machine running them cannot
 * affect the result. Candidate files come from MakeFile and live in a temporary directory that
 * Dispose removes; xUnit builds a new instance for each case, so cases share no files.
 */
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public sealed class FontLocatorTests : IDisposable
{
    private const string MissingCommand = "chordway-no-such-font-matcher";
    private readonly string _dir = Directory.CreateTempSubdirectory("chordway-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The same four bytes go into each file whatever its name, so the usability cases below differ
    /// by name alone.
    /// </summary>
    private string MakeFile(string name)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    /// <summary>
    /// A name missing from the dictionary gives null, just as Environment.GetEnvironmentVariable
    /// does for an unset variable.
    /// </summary>
    private static FontLocator Locator(string command, Dictionary<string, string>? environment = null) => new()
    {
        Command = command,
        GetEnvironment = name => environment is not null && environment.TryGetValue(name, out var v) ? v : null,
    };

    [Theory]
    [InlineData(MissingCommand)] // no fontconfig installed
    [InlineData("true")]         // answers nothing
    [InlineData("echo")]         // answers something that is not a font file
    public void Without_a_usable_answer_from_fontconfig_the_built_in_font_is_used(string command)
    {
        var files = Locator(command).Locate();
        Assert.Equal(FontFiles.None, files);
        Assert.False(files.HasAny);
        Assert.Null(files.For(bold: true));
    }

    [Fact]
    public void The_setting_names_the_font_for_both_faces_without_asking_fontconfig()
    {
        var font = MakeFile("Custom.ttf");
        // The command cannot be started, so the path can only have come from the setting.
        var files = Locator(MissingCommand, new() { [FontLocator.EnvironmentVariable] = font }).Locate();
        Assert.Equal(new FontFiles(font, font), files);
    }

    [Fact]
    public void A_bold_setting_picks_the_bold_face()
    {
        var regular = MakeFile("Custom.ttf");
        var bold = MakeFile("Custom-Bold.otf");
        var files = Locator(MissingCommand, new()
        {
            [FontLocator.EnvironmentVariable] = regular,
            [FontLocator.BoldEnvironmentVariable] = bold,
        }).Locate();
        Assert.Equal(new FontFiles(regular, bold), files);
    }

    [Theory]
    [InlineData("missing.ttf", false)]  // named but not there
    [InlineData("notes.txt", true)]     // there, but not a font
    public void A_setting_that_is_not_a_font_file_is_ignored(string name, bool create)
    {
        // With create false the path is only composed, so the name ends in .ttf but nothing exists
        // there.
        var path = create ? MakeFile(name) : Path.Combine(_dir, name);
        var files = Locator(MissingCommand, new() { [FontLocator.EnvironmentVariable] = path }).Locate();
        Assert.Equal(FontFiles.None, files);
    }

    [Fact]
    public void A_bold_only_setting_serves_regular_text_too()
    {
        var bold = MakeFile("OnlyBold.ttf");
        var files = Locator(MissingCommand, new() { [FontLocator.BoldEnvironmentVariable] = bold }).Locate();
        // Regular stays null rather than being filled with the bold path; the fallback happens
        // inside For.
        Assert.Null(files.Regular);
        Assert.Equal(bold, files.For(bold: false));
        Assert.Equal(bold, files.For(bold: true));
    }

    [Theory]
    [InlineData("a.ttf", true)]
    [InlineData("a.TTF", true)]
    [InlineData("a.otf", true)]
    [InlineData("a.pcf.gz", false)]
    [InlineData("a.ttc", false)]
    public void Only_truetype_and_opentype_files_are_usable(string name, bool usable)
    {
        Assert.Equal(usable, FontLocator.IsUsableFontFile(MakeFile(name)));
    }
}
