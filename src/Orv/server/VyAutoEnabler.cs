using HexKnockout.Engine;

namespace HexKnockout.Framework.Server;

/// <summary>Activates the listed objects as its scene comes up, skipping missing entries.</summary>
public sealed class VyAutoEnabler : Behaviour
{
    /// <summary>The objects to activate; null or destroyed entries are skipped.</summary>
    public List<GameObject?> Objects = new();

    // Scene builders fill Objects after AddComponent, which is when Awake has already run; Start
    // still comes before the scene's first update.
    protected override void Start()
    {
        foreach (var gameObject in Objects)
        {
            if (gameObject is { IsDestroyed: false })
                gameObject.SetActive(true);
        }
    }
}
