namespace HexKnockout.Framework.Server;

/// <summary>A part of a server host, brought up once after the modules it depends on.</summary>
public interface IServerModule
{
    /// <summary>Module types (or types they derive from or implement) that must be initialised first.</summary>
    IEnumerable<Type> Dependencies { get; }

    /// <summary>Module types initialised first when some registered module provides them.</summary>
    IEnumerable<Type> OptionalDependencies { get; }

    IServer? Server { get; set; }

    void Initialize(IServer server);
}
