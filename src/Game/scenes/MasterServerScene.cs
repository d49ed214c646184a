using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// The master server's scene, built in code: one object holding the host, with the modules as
/// components beneath it, registered explicitly in the order the host initialises them.
/// </summary>
/// <remarks>
/// Registration order (later modules join here as they are built): account storage, auth,
/// profiles, rooms, matchmaker, spawners, chat, lobbies, then the status server, which reads the
/// others' tables. Dependencies still decide the order of initialisation; this order only breaks
/// ties.
/// </remarks>
public static class MasterServerScene
{
    public const string ObjectName = "MasterServer";

    /// <summary>
    /// Setting that gives every player the demo profile (coins and a weapon); off unless configured,
    /// e.g. with ORV_MasterServerScene__UseDemoPlayerProfiles=true.
    /// </summary>
    public const string UseDemoPlayerProfilesSetting = "MasterServerScene:UseDemoPlayerProfiles";

    /// <summary>Makes the host object; its settings come from configuration and launch options when it wakes.</summary>
    public static MasterServerBehaviour Build()
    {
        var server = new GameObject(ObjectName);
        server.SetActive(false);
        var host = server.AddComponent<MasterServerBehaviour>();
        AddChild<QuillFactory>(server, "Storage");
        AddChild<SmtpMailer>(server, "Mailer");
        AddChild<AuthModule>(server, "Auth");
        AddChild<ProfilesModule>(server, "Profiles");
        if (bool.TryParse(OrvSettings.Configuration[UseDemoPlayerProfilesSetting], out var useDemo) && useDemo)
            AddChild<DemoPlayerProfiles>(server, "Demo Profiles");
        AddChild<RoomsModule>(server, "Rooms");
        AddChild<MatchmakerModule>(server, "Matchmaker");

        // Accepts clients' requests for game servers unless the deployment turns them off.
        AddChild<SpawnersModule>(server, "Spawners");
        AddChild<ChatModule>(server, "Chat");

        // Starts lobby games through the spawners; sample lobby kinds only when its settings ask.
        AddChild<LobbiesModule>(server, "Lobbies");

        // The operator's view: metrics and a status page on a port of its own, loopback unless configured.
        AddChild<StatusServer>(server, "Status");
        server.SetActive(true);
        return host;
    }

    private static T AddChild<T>(GameObject server, string name)
        where T : Behaviour, new()
    {
        var child = new GameObject(name);
        child.Transform.SetParent(server.Transform);
        return child.AddComponent<T>();
    }
}
