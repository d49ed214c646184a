using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Frontend;

public sealed class ClientWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hexknockout-window-").FullName;

    [DisplayFact]
    public void ClientOpensTheMatchAndSavesAScreenshotThatIsNotBlank()
    {
        var shot = Path.Combine(_folder, "shot.png");

        var (exitCode, output) = GameWindowRunner.Run(_folder, TimeSpan.FromSeconds(60), "--screenshot", shot);

        Assert.True(exitCode == 0, output);
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 8)
        {
            for (var x = 0; x < image.Width; x += 8)
                colours.Add(image.Rgb(x, y));
        }

        Assert.True(colours.Count > 200, $"Only {colours.Count} distinct colours in the screenshot.");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
