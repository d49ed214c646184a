using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>What a module sees of the host it runs in: the module registry, the handler table and the peers.</summary>
public interface IServer
{
    /// <summary>Registers <paramref name="module"/> under its concrete type; a second module of that type is refused.</summary>
    void AddModule(IServerModule module);

    void AddModuleAndInitialize(IServerModule module);

    bool ContainsModule(IServerModule module);

    /// <summary>Initialises what can be initialised; true when no registered module is left waiting.</summary>
    bool InitializeModules();

    /// <summary>The module registered under exactly <typeparamref name="T"/>, else the first one that is a <typeparamref name="T"/>.</summary>
    T? GetModule<T>()
        where T : class;

    List<IServerModule> GetInitializedModules();

    List<IServerModule> GetUninitializedModules();

    /// <summary>Stores the handler under its opcode, replacing an earlier one.</summary>
    void SetHandler(IPacketHandler handler);

    void SetHandler(short opCode, IncommingMessageHandler handler);

    IPeer? GetPeer(int peerId);
}
