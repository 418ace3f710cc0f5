/*
 * Checks loading a texture from an image file and the validation of raw pixel data. The good case
 * reads a picture from the content folder; the failing cases use a temporary text file and byte
 * arrays of the wrong size.
 */
using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo.Tests.Platform.Render;

public class TextureTests
{
    /// <summary>
    /// Walks up from the folder the tests run in until a parent has the file under content, so it
    /// does not depend on how deep the build output lies.
    /// </summary>
    private static string ContentFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine([dir.FullName, "content", .. parts]);
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException(string.Join('/', parts));
    }

    [Fact]
    public void A_png_decodes_to_rgba_rows_from_the_top()
    {
        var texture = Texture.Load(ContentFile("textures", "checker.png"));

        Assert.Equal("checker", texture.Name);
        Assert.Equal((64, 64), (texture.Width, texture.Height));
        Assert.Equal(new Color(235 / 255f, 235 / 255f, 235 / 255f), texture.GetPixel(0, 0));
        Assert.Equal(new Color(150 / 255f, 155 / 255f, 165 / 255f), texture.GetPixel(8, 0));
    }

    [Fact]
    public void A_file_that_is_not_an_image_fails_naming_it()
    {
        // The unique name keeps runs at the same time from sharing the file.
        var path = Path.Combine(Path.GetTempPath(), $"arvo-not-an-image-{Guid.NewGuid():N}.png");
        File.WriteAllText(path, "hello");
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => Texture.Load(path));
            Assert.StartsWith(path + ": not a PNG or JPEG image", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Pixel_data_must_match_the_size()
    {
        // A 2 x 2 texture needs 2 x 2 x 4 = 16 bytes.
        Assert.Throws<ArgumentException>(() => new Texture("t", 2, 2, new byte[15]));
        // The empty array would match 0 x 2 pixels, so it is the zero width that is refused.
        Assert.Throws<ArgumentException>(() => new Texture("t", 0, 2, []));
    }
}
