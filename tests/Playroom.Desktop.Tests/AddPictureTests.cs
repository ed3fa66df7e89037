using SkiaSharp;

namespace Playroom.Desktop.Tests;

/// <summary>The real program adding a family photo from the command line, without a window.</summary>
public sealed class AddPictureTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-add-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private (int Code, string Errors) Add(string file) =>
        PlayroomProcess.RunToEnd(["--add-picture", file], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
            // Without a display: adding a picture never needs one.
            env["DISPLAY"] = null;
            env["WAYLAND_DISPLAY"] = null;
        });

    /// <summary>A photo of one colour, written to the path.</summary>
    internal static string Photo(string path, int w, int h, SKColor colour, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(w, h);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(colour);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    [Fact]
    public void A_photo_is_added_with_one_line_and_a_bad_file_is_refused_with_one()
    {
        var photo = Photo(Path.Combine(_home, "grandma's garden; rm -rf ~.jpg"), 400, 300, SKColors.Orange, SKEncodedImageFormat.Jpeg);
        var (code, errors) = Add(photo);
        Assert.Equal(0, code);
        Assert.Empty(errors.Trim());
        Assert.Single(Directory.GetFiles(Path.Combine(_home, "data", "Playroom", "FamilyPictures"), "family-01-*.png"));

        var text = Path.Combine(_home, "notes.txt");
        File.WriteAllText(text, "not a picture");
        (code, errors) = Add(text);
        Assert.Equal(2, code);
        Assert.Single(errors.Trim().Split('\n'));
        Assert.Contains("\"notes.txt\" is not a picture", errors);
        Assert.Single(Directory.GetFiles(Path.Combine(_home, "data", "Playroom", "FamilyPictures"), "*.png"));
    }
}
