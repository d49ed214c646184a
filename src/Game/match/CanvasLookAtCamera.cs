using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Match;

/// <summary>
/// The name tag over a networked player, turned towards the local camera. It shows the player's name
/// once that has had time to arrive from the server; after the local camera is off it follows the
/// spectator camera, if that is on.
/// </summary>
public sealed class CanvasLookAtCamera : Behaviour
{
    /// <summary>Seconds after the player object appears before its name is read.</summary>
    public const float NAME_DELAY = 1.5f;

    public Camera? camera;
    public Camera? spectateCamera;
    public GameObject? name;
    public Player? player;

    protected override void Start()
    {
        player = FindPlayer();
        StartCoroutine(ShowName());
    }

    protected override void LateUpdate()
    {
        if (camera == null)
            return;
        if (camera.IsActiveAndEnabled)
        {
            Transform.LookAt(Transform.Position + camera.Transform.Forward);
            return;
        }

        if (spectateCamera == null)
        {
            spectateCamera = GameObject.FindWithTag("SpectateCamera")?.GetComponent<Camera>();
            if (spectateCamera != null)
                camera = spectateCamera;
        }
    }

    private Player? FindPlayer()
    {
        for (var parent = Transform.Parent; parent != null; parent = parent.Parent)
        {
            if (parent.GetComponent<Player>() is { } found)
                return found;
        }

        return null;
    }

    private IEnumerator ShowName()
    {
        yield return new WaitForSeconds(NAME_DELAY);
        camera = GameObject.FindWithTag("LocalPlayerCamera")?.GetComponent<Camera>();
        if (name == null)
            yield break;
        if (player != null && name.GetComponent<WorldText>() is { } text)
            text.Content = player.playerName;
        name.SetActive(true);
    }
}
