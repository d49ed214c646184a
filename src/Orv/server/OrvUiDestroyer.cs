using HexKnockout.Engine;

namespace HexKnockout.Framework.Server;

/// <summary>Destroys its object when the process runs with "-orvDestroyUi", stripping client UI from headless servers.</summary>
public sealed class OrvUiDestroyer : Behaviour
{
    protected override void Awake()
    {
        if (Orv.Args.DestroyUi)
            GameObject.Destroy(GameObject);
    }
}
