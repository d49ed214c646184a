/*
 * Installs a profile factory on the profiles module when there is one, so that the profiles it
 * builds start with 10 coins and the weapon "Carrot".
 */
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>A sample profile factory: every player gets coins and a weapon.</summary>
public class DemoPlayerProfiles : ServerModuleBehaviour
{
    public const short CoinsKey = 777;
    public const short WeaponKey = 778;

    protected VyLogger Logger { get; } = LogManager.GetLogger(nameof(DemoPlayerProfiles));

    public override void Initialize(IServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        base.Initialize(server);
        // The dependency is optional, so the module may be absent; then no factory is set and
        // nothing is logged.
        var profiles = server.GetModule<ProfilesModule>();
        if (profiles == null)
            return;

        // Builds new property objects on each call, so players do not share values.
        profiles.ProfileFactory = (username, clientPeer) => new ObservableServerProfile(username, clientPeer)
        {
            new ObservableInt(CoinsKey, 10),
            new ObservableString(WeaponKey, "Carrot"),
        };
        Logger.Warn("Created Demo profile factory");
    }

    protected override void Awake() => AddOptionalDependency<ProfilesModule>();
}
