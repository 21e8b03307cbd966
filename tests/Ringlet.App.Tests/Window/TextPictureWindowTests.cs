using Game.Level;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.App.Tests.Window;

/// <summary>
/// Outlined and bold texts are shown from cached pictures of themselves: the level view drawn that way must look as
/// it does with every copy of every glyph drawn each frame (--direct-text). The level view holds still, and its top
/// rows hold the bold outlined title and move count, the coins, the prices and the faded "FREE" of the unused undo.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextPictureWindowTests
{
    [SkippableFact]
    public void The_level_view_from_text_pictures_matches_the_texts_drawn_copy_by_copy()
    {
        WindowTestEnvironment.RequireXvfb();
        var folder = Directory.CreateTempSubdirectory("ringlet-text-pictures").FullName;
        try
        {
            var pictures = Shot(folder, "pictures", direct: false);
            var direct = Shot(folder, "direct", direct: true);
            Assert.Equal((direct.Width, direct.Height), (pictures.Width, pictures.Height));

            // The band of the view's texts; a picture flipped, shifted by a pixel, blended twice or left out changes
            // hundreds of its pixels by far more than rounding does.
            var band = new Rect(0, 0, direct.Width, direct.Height * 0.22f);
            var changed = direct.ShareChanged(pictures, band, threshold: 24);
            Assert.True(changed < 0.001, $"{changed:P2} of the texts' band differs between pictures and direct drawing");
            // The band does hold the texts' white faces, so the comparison is not of two frames without text.
            var white = 0;
            for (var y = 0; y < (int)band.YMax; y++)
            {
                for (var x = 0; x < pictures.Width; x++)
                {
                    var (r, g, b) = pictures[x, y];
                    if (r > 240 && g > 240 && b > 240)
                        white++;
                }
            }
            Assert.True(white > 1000, $"only {white} white pixels in the texts' band");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Picture Shot(string folder, string name, bool direct)
    {
        var dataDir = Path.Combine(folder, name + "-data");
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(Path.Combine(dataDir, "PlayerProgress_Production.dat"),
            ProgressFileCodec.Encode(new UserProgress { Level = 5, CoinAmount = 150, UserId = "player" }.ToJson()));
        var path = Path.Combine(folder, name + ".png");
        string[] args = ["--data-dir", dataDir, "--window-size", "540x960", "--screenshot", path, "--quit-after", "5"];
        using var app = RingletProcess.StartAppUnderXvfb(direct ? [.. args, "--direct-text"] : args);
        Assert.True(app.WaitForExit() == 0, $"the {name} run failed: {string.Join(" | ", app.Stderr)}");
        return Picture.Load(path);
    }
}
