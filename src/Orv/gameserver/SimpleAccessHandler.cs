using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.GameServer;

/// <summary>
/// Reacts to every access the rooms client receives: opens the access's scene, whose connector then
/// takes the access, or hands it to this scene's connector when the scene is already the right one.
/// </summary>
public class SimpleAccessHandler : Behaviour
{
    public bool LoadSceneIfFound = true;

    protected override void Awake() => Orv.Client.Rooms.AccessReceived += OnAccessReceived;

    protected override void OnDestroy() => Orv.Client.Rooms.AccessReceived -= OnAccessReceived;

    private void OnAccessReceived(RoomAccessPacket access)
    {
        SableRoomConnector.RoomAccess = access;
        if (!LoadSceneIfFound || access.Properties?.TryGetValue(OrvDictKeys.SceneName, out var scene) != true)
            return;
        if (scene != SceneManager.ActiveScene.Name)
        {
            if (SceneManager.IsRegistered(scene!))
                SceneManager.LoadScene(scene!);
        }
        else
            (RoomConnector.Instance as SableRoomConnector)?.ConnectToGame(access);
    }
}
