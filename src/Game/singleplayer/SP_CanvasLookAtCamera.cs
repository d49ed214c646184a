using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// The name tag over a character, turned towards the camera. Over the player it shows the stored
/// nickname; bots keep the name the scene gave them.
/// </summary>
public sealed class SP_CanvasLookAtCamera : Behaviour
{
    public Camera? camera;
    public Camera? spectateCamera;
    public GameObject? name;

    protected override void Start()
    {
        camera = GameObject.FindWithTag("LocalPlayerCamera")?.GetComponent<Camera>();
        if (Transform.Parent is { } parent && parent.GameObject.CompareTag("Player")
            && name?.GetComponent<WorldText>() is { } text)
        {
            text.Content = StoredSettings.GetString("Player_Name");
        }
    }

    protected override void LateUpdate()
    {
        if (camera == null)
            return;
        if (camera.IsActiveAndEnabled)
        {
            Face(camera);
            return;
        }

        if (spectateCamera == null)
        {
            spectateCamera = GameObject.FindWithTag("SpectateCamera")?.GetComponent<Camera>();
            if (spectateCamera != null)
                camera = spectateCamera;
        }
    }

    private void Face(Camera viewer)
    {
        // Facing the viewer: the tag's front points the way the camera looks.
        var position = Transform.Position;
        Transform.LookAt(position + viewer.Transform.Forward);
    }
}
