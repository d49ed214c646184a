using System.Collections;
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Game.SinglePlayer;

namespace HexKnockout.Game.Match;

/// <summary>
/// One tile of the field: turns red when a player or a bot touches it, stays a moment, sinks and
/// vanishes. It comes back, in its own colour and place, when a controller activates it again.
/// </summary>
public sealed class HexScript : Behaviour
{
    /// <summary>How far a touched tile sinks before it vanishes.</summary>
    public const float SINK_DEPTH = 3f;

    /// <summary>Seconds a touched tile stays red in place.</summary>
    public const float TOUCH_DELAY = 0.35f;

    /// <summary>Units per second of the sinking.</summary>
    public const float SINK_SPEED = 7f;

    public Vector3 startPos;
    public Vector3 targetPos;
    public Color startMatColor;
    public float targetPosY;
    public bool _isSinglePlayerMode;

    private MeshRenderer? _renderer;

    /// <summary>Makes a gone tile idle again; a tile still marked or sinking goes on and vanishes.</summary>
    public void SetActiveObject() => GameObject.SetActive(true);

    public IEnumerator DetectPlayer(float _t)
    {
        yield return new WaitForSeconds(_t);
        StartCoroutine(RemoveHexIE(targetPos));
    }

    public IEnumerator RemoveHexIE(Vector3 target)
    {
        while (true)
        {
            var position = Transform.Position;
            if (position.Y > targetPosY)
            {
                Transform.Position = VectorMath.MoveTowards(position, target, Time.DeltaTime * SINK_SPEED);
                yield return null;
                continue;
            }

            // Deactivating ends this and every other routine of the tile; the tile is put back
            // straight away so that the next restore only has to switch it on.
            GameObject.SetActive(false);
            Transform.Position = startPos;
            SetColor(startMatColor);
            yield break;
        }
    }

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        var position = Transform.Position;
        targetPosY = position.Y - SINK_DEPTH;
        targetPos = position with { Y = targetPosY };
        startPos = position;
        startMatColor = _renderer?.Material.Color ?? Color.White;
        Tag = "Hex";
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag("Player") && !other.CompareTag("Bot"))
            return;
        SetColor(Color.Red);
        if (_isSinglePlayerMode
            && GameObject.FindWithTag("ScriptHolder")?.GetComponent<SP_GameController>() is { } controller)
        {
            controller.RemoveHexScriptFromList(this);
        }

        StartCoroutine(DetectPlayer(TOUCH_DELAY));
    }

    private void SetColor(Color color)
    {
        if (_renderer != null)
            _renderer.Material.Color = color;
    }
}
