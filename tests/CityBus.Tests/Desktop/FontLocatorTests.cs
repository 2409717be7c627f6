/*
 * Checks which regular and bold font files the desktop UI picks. The first test follows
 * FontLocator.Find to the real shipped files, while the second calls Shipped on a temporary folder
 * to go through its fallbacks step by step.
 */
using CityBus.Desktop.UI;

namespace CityBus.Tests.Desktop;

public class FontLocatorTests
{
    [Fact]
    public void The_ui_uses_the_faces_shipped_in_assets_fonts_with_their_licence_beside_them()
    {
        var (regular, bold) = FontLocator.Find();

        Assert.NotNull(regular);
        var folder = Path.GetDirectoryName(regular)!;
        // Only the last two folder names are compared, so the test does not depend on where the
        // build output lies.
        Assert.Equal(Path.Combine("assets", "fonts"), Path.Combine(Path.GetFileName(Path.GetDirectoryName(folder))!, Path.GetFileName(folder)));
        Assert.Equal((FontLocator.ShippedRegular, FontLocator.ShippedBold), (Path.GetFileName(regular), Path.GetFileName(bold)));
        Assert.True(File.Exists(Path.Combine(folder, "LICENSE")));
    }

    [Fact]
    public void Without_the_shipped_bold_face_bold_text_uses_the_regular_one_and_without_either_nothing_is_shipped()
    {
        var folder = Directory.CreateTempSubdirectory("fonts").FullName;
        try
        {
            Assert.Null(FontLocator.Shipped(folder));
            var regular = Path.Combine(folder, FontLocator.ShippedRegular);
            // One zero byte is no usable font, yet it is enough: Shipped goes by the file's
            // presence, not its content. With the bold file missing, the regular path fills both
            // places.
            File.WriteAllBytes(regular, new byte[] { 0 });
            Assert.Equal((regular, regular), FontLocator.Shipped(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
