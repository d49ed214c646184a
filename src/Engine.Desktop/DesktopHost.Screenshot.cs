using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace HexKnockout.Engine.Desktop;

public sealed partial class DesktopHost
{
    // The frame is drawn a second time into an off-screen target of the window's size, which can be
    // read back on every driver; reading the back buffer itself is not reliable under software GL.
    private bool TakeScreenshot(string path, GameTime gameTime)
    {
        var parameters = GraphicsDevice.PresentationParameters;
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, parameters.BackBufferWidth, parameters.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.Depth24);
            GraphicsDevice.SetRenderTarget(target);
            DrawLayers(gameTime);
            GraphicsDevice.SetRenderTarget(null);

            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var file = File.Create(path))
                target.SaveAsPng(file, target.Width, target.Height);
            EngineLog.Info($"Screenshot saved to {path}");
            return true;
        }
        catch (IOException exception)
        {
            EngineLog.Error($"Screenshot could not be saved to {path}: {exception.Message}");
        }
        catch (UnauthorizedAccessException exception)
        {
            EngineLog.Error($"Screenshot could not be saved to {path}: {exception.Message}");
        }
        finally
        {
            GraphicsDevice.SetRenderTarget(null);
        }

        return false;
    }
}
