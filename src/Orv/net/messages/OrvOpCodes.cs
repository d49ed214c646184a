/*
 * Names the numbers that go into the two opcode bytes of an envelope, by which the receiving side
 * tells messages apart. After OrvStart the codes run without a gap from 32001 to 32071; a short
 * ends at 32767, so 696 numbers remain above them. Both ends must hold the same numbers, so
 * renumbering a code breaks the exchange with a peer built earlier. C# copies constants into the
 * code that uses them, which means dependent projects need a rebuild after a change.
 */
namespace HexKnockout.Framework.Net;

/// <summary>
/// Opcodes of the framework's messages. Values from 32000 upward are the framework's; game code
/// picks its own below that range.
/// </summary>
public static class OrvOpCodes
{
    /// <summary>The locally made time-out answer; never travels.</summary>
    public const short Error = -1;
    /// <summary>Start of the framework's range; never sent.</summary>
    public const short OrvStart = 32000;
    /// <summary>
    /// Big-endian in the envelope, 32001 becomes the bytes 7D 01. OrvPropCodes uses 32001 to 32003
    /// as well, without a clash, because those are keys in a peer's property table and not opcodes.
    /// </summary>
    public const short AesKeyRequest = 32001;
    public const short RequestPermissionLevel = 32002;
    public const short PeerGuidRequest = 32003;
    public const short RegisterRoom = 32004;
    public const short DestroyRoom = 32005;
    public const short SaveRoomOptions = 32006;
    public const short GetRoomAccess = 32007;
    public const short ProvideRoomAccessCheck = 32008;
    public const short ValidateRoomAccess = 32009;
    public const short PlayerLeftRoom = 32010;
    public const short RegisterSpawner = 32011;
    public const short SpawnRequest = 32012;
    /// <summary>
    /// A code of its own beside SpawnRequest, 32012; a handler for one does not thereby get the
    /// other.
    /// </summary>
    public const short ClientsSpawnRequest = 32013;
    public const short SpawnRequestStatusChange = 32014;
    public const short RegisterSpawnedProcess = 32015;
    public const short CompleteSpawnProcess = 32016;
    public const short KillSpawnedProcess = 32017;
    public const short ProcessStarted = 32018;
    public const short ProcessKilled = 32019;
    public const short AbortSpawnRequest = 32020;
    public const short GetSpawnFinalizationData = 32021;
    public const short UpdateSpawnerProcessesCount = 32022;
    public const short FindGames = 32023;
    public const short LogIn = 32024;
    public const short RegisterAccount = 32025;
    public const short PasswordResetCodeRequest = 32026;
    public const short RequestEmailConfirmCode = 32027;
    public const short ConfirmEmail = 32028;
    public const short GetLoggedInCount = 32029;
    public const short PasswordChange = 32030;
    public const short GetPeerAccountInfo = 32031;
    public const short PickUsername = 32032;
    public const short JoinChannel = 32033;
    public const short LeaveChannel = 32034;
    public const short GetCurrentChannels = 32035;
    public const short ChatMessage = 32036;
    public const short GetUsersInChannel = 32037;
    public const short UserJoinedChannel = 32038;
    public const short UserLeftChannel = 32039;
    public const short SetDefaultChannel = 32040;
    public const short JoinLobby = 32041;
    public const short LeaveLobby = 32042;
    public const short CreateLobby = 32043;
    /// <summary>
    /// Not interchangeable with GetLobbyInfo, 32067: both are plain shorts, so a mix-up still
    /// compiles.
    /// </summary>
    public const short LobbyInfo = 32044;
    public const short SetLobbyProperties = 32045;
    public const short SetMyLobbyProperties = 32046;
    public const short LobbySetReady = 32047;
    public const short LobbyStartGame = 32048;
    public const short LobbyChatMessage = 32049;
    /// <summary>
    /// One above LobbyChatMessage, 32049, and distinct from it on the wire.
    /// </summary>
    public const short LobbySendChatMessage = 32050;
    public const short JoinLobbyTeam = 32051;
    public const short LobbyGameAccessRequest = 32052;
    public const short LobbyIsInLobby = 32053;
    public const short LobbyMasterChange = 32054;
    public const short LobbyStateChange = 32055;
    public const short LobbyStatusTextChange = 32056;
    public const short LobbyMemberPropertySet = 32057;
    public const short LeftLobby = 32058;
    public const short LobbyPropertyChanged = 32059;
    public const short LobbyMemberJoined = 32060;
    public const short LobbyMemberLeft = 32061;
    public const short LobbyMemberChangedTeam = 32062;
    public const short LobbyMemberReadyStatusChange = 32063;
    /// <summary>
    /// Distinct from LobbyMemberPropertySet, 32057, despite the similar name.
    /// </summary>
    public const short LobbyMemberPropertyChanged = 32064;
    public const short GetLobbyRoomAccess = 32065;
    public const short GetLobbyMemberData = 32066;
    public const short GetLobbyInfo = 32067;
    public const short ClientProfileRequest = 32068;
    public const short ServerProfileRequest = 32069;
    public const short UpdateServerProfile = 32070;
    /// <summary>
    /// The highest code here, so 32072 is the next free one. The compiler accepts two constants of
    /// equal value, so check by eye that a new number is unused.
    /// </summary>
    public const short UpdateClientProfile = 32071;
}
