/*
 * Runs the game's program with --add-picture on files made in a temporary folder, then checks its
 * exit code, what it printed and which pictures it kept. Photo makes real images and plain text
 * files stand for bad input. Run starts the program with its data, settings and language set
 * through the environment and waits for it to end; Add is the shorter form for tests that need
 * only the code and the errors.
 */
using SkiaSharp;

namespace Playroom.Desktop.Tests;

/// <summary>The real program adding a family photo from the command line, without a window.</summary>
public sealed class AddPictureTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(AddPictureTests));

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's pictures and numbering
    /// starts at 1 again.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-add-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private (int Code, string Errors) Add(string file, string locale = "C.UTF-8")
    {
        var (code, errors, _) = Run(file, locale);
        return (code, errors);
    }

    private (int Code, string Errors, string Output) Run(string file, string locale)
    {
        using var p = PlayroomProcess.Start(LaneDisplay, ["--add-picture", file], env =>
        {
            // On Linux, UserFolders adds "Playroom" to these absolute paths, so pictures land
            // under data/Playroom in the test's folder and not among the user's own.
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
            // Without a display: adding a picture never needs one.
            env["DISPLAY"] = null;
            env["WAYLAND_DISPLAY"] = null;
            // The desktop's language, as the window would follow it.
            env["LANG"] = locale;
            // These three outrank LANG in the usual locale lookup; an inherited value would hide
            // the language under test.
            env["LANGUAGE"] = null;
            env["LC_ALL"] = null;
            env["LC_MESSAGES"] = null;
        });
        // Wait first: read before the exit, the output could still be incomplete.
        var code = p.WaitForExit();
        return (code, string.Join("\n", p.Lines), p.Output);
    }

    /// <summary>A photo of one colour, written to the path.</summary>
    internal static string Photo(string path, int w, int h, SKColor colour, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(w, h);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(colour);
        }
        using var image = SKImage.FromBitmap(bitmap);
        // The 90 is the quality, which matters for JPEG; PNG keeps the pixels exactly either way.
        using var data = image.Encode(format, 90);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    [Fact]
    public void A_file_name_holding_a_newline_or_an_escape_stays_on_one_escaped_line()
    {
        // The name holds a real newline and a real escape character; the expected text holds a
        // backslash and a letter instead. Printed raw, the newline would split the message into
        // two entries and fail the comparison.
        var text = Path.Combine(_home, "notes\nfrom grandma\u001b[2J.txt");
        File.WriteAllText(text, "not a picture");
        var (code, errors) = Add(text);
        Assert.Equal(2, code);
        Assert.Equal(["\"notes\\nfrom grandma\\u001b[2J.txt\" is not a picture Playroom can read: choose a PNG, JPEG or WebP photo."], errors.Trim().Split('\n'));

        var photo = Photo(Path.Combine(_home, "first\r\nday.png"), 40, 30, SKColors.Orange);
        using var p = PlayroomProcess.Start(LaneDisplay, ["--add-picture", photo], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
            env["DISPLAY"] = null;
            env["WAYLAND_DISPLAY"] = null;
        });
        Assert.Equal(0, p.WaitForExit());
        var said = Assert.Single(p.Output.Trim().Split('\n'));
        Assert.StartsWith("Added \"first\\r\\nday.png\" as family picture 1, kept as ", said);
    }

    [Fact]
    public void A_photo_is_added_with_one_line_and_a_bad_file_is_refused_with_one()
    {
        var photo = Photo(Path.Combine(_home, "grandma's garden; rm -rf ~.jpg"), 400, 300, SKColors.Orange, SKEncodedImageFormat.Jpeg);
        var (code, errors) = Add(photo);
        Assert.Equal(0, code);
        Assert.Empty(errors.Trim());
        // The source is a JPEG, yet the kept file is looked for as a .png numbered 01.
        Assert.Single(Directory.GetFiles(Path.Combine(_home, "data", "Playroom", "FamilyPictures"), "family-01-*.png"));

        var text = Path.Combine(_home, "notes.txt");
        File.WriteAllText(text, "not a picture");
        (code, errors) = Add(text);
        Assert.Equal(2, code);
        Assert.Single(errors.Trim().Split('\n'));
        Assert.Contains("\"notes.txt\" is not a picture", errors);
        // Still one picture: the refused file added nothing and the first photo stayed.
        Assert.Single(Directory.GetFiles(Path.Combine(_home, "data", "Playroom", "FamilyPictures"), "*.png"));
    }

    [Fact]
    public void The_line_is_in_the_desktops_language()
    {
        var text = Path.Combine(_home, "Einkaufsliste 2024.txt");
        File.WriteAllText(text, "Milch");
        var (code, errors) = Add(text, "de_DE.UTF-8");
        Assert.Equal(2, code);
        Assert.Equal("„Einkaufsliste 2024.txt“ ist kein Bild, das Playroom lesen kann: Wählen Sie ein PNG-, JPEG- oder WebP-Foto.", errors.Trim());

        var photo = Photo(Path.Combine(_home, "Oma.png"), 300, 300, SKColors.Teal);
        var (added, _, said) = Run(photo, "fr_FR.UTF-8");
        Assert.Equal(0, added);
        // French sets no-break spaces before the colon and inside the quotation marks. Only the
        // start is compared, since what follows depends on where the picture was kept.
        Assert.StartsWith("Photo de famille 1 ajoutée\u00A0: «\u00A0Oma.png\u00A0», enregistrée sous ", said.Trim());
    }
}
