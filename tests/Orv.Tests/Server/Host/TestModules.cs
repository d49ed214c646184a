using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server.Host;

/// <summary>A module that notes when it is initialised, in a list its test hands it.</summary>
public abstract class RecordingModule : ServerModuleBehaviour
{
    public List<string> Order { get; set; } = [];

    public override void Initialize(IServer server) => Order.Add(GetType().Name);
}

public interface IGreeterModule;

public class ModuleA : RecordingModule;

public sealed class DerivedModuleA : ModuleA;

public sealed class ModuleB : RecordingModule
{
    public ModuleB() => AddDependency<ModuleA>();
}

public sealed class ModuleC : RecordingModule
{
    public ModuleC() => AddOptionalDependency<ModuleD>();
}

public sealed class ModuleD : RecordingModule;

public sealed class GreeterModule : RecordingModule, IGreeterModule;

public sealed class NeedsGreeterModule : RecordingModule
{
    public NeedsGreeterModule() => AddDependency<IGreeterModule>();
}

public sealed class NeedsMissingModule : RecordingModule
{
    public NeedsMissingModule() => AddDependency<ModuleD>();
}

/// <summary>Optionally wants <see cref="ModuleA"/> and needs nothing.</summary>
public sealed class PrefersAModule : RecordingModule
{
    public PrefersAModule() => AddOptionalDependency<ModuleA>();
}

/// <summary>Only one of these survives per process.</summary>
public sealed class OncePerProcessModule : RecordingModule
{
    public bool WasDestroyedAsDuplicate { get; private set; }

    protected override void Awake() => WasDestroyedAsDuplicate = DestroyIfExists();
}
