/*
 * Runs the real client in a window as a separate run and judges it by its exit code, its output
 * and the files it leaves behind. Each test has its own temporary folder, which receives the
 * screenshot or the settings and is deleted afterwards.
 */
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

        // Uses a plain condition so that a failed run reports the client's output.
        Assert.True(exitCode == 0, output);
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        // Samples every eighth pixel both ways, 160 by 90 points in a 1280 by 720 image, which is
        // enough to tell a drawn scene from a blank one.
        for (var y = 0; y < image.Height; y += 8)
        {
            for (var x = 0; x < image.Width; x += 8)
                colours.Add(image.Rgb(x, y));
        }

        Assert.True(colours.Count > 200, $"Only {colours.Count} distinct colours in the screenshot.");
    }

    [DisplayFact]
    public void APlayerGoesFromTheLoadingScreenThroughTheMenuIntoTheMatchAndBack()
    {
        var (exitCode, output) = GameWindowRunner.Run(_folder, TimeSpan.FromSeconds(90), "--tour");

        Assert.True(exitCode == 0, output);
        string[] steps =
        [
            "Tour: the main menu",
            "Tour: clicking LaterButton",
            "Tour: clicking SinglePlayerButton",
            "Tour: the single-player match",
            "Tour: clicking ExitButton",
            "Tour: the main menu again",
            "Tour: done",
        ];
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Tour", StringComparison.Ordinal)).ToList();
        // Other tour lines may appear in between, but the listed steps must each come once and in
        // this order.
        Assert.Equal(steps, lines.Where(steps.Contains));

        // The start-up stored the only address of this machine's master, and the start named the player.
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "settings.json")));
        var strings = settings.RootElement.GetProperty("strings");
        Assert.Equal("127.0.0.1", strings.GetProperty("ServerIP").GetString());
        Assert.StartsWith("Player-", strings.GetProperty("Player_Name").GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The test framework makes a new instance per test, so this removes only that test's folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
