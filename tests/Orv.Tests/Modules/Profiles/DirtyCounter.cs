using HexKnockout.Framework.Modules.Profiles;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

/// <summary>Counts the dirty marks a property raises.</summary>
public sealed class DirtyCounter
{
    public DirtyCounter(IObservableProperty property)
    {
        property.OnDirty += _ => Count++;
    }

    public int Count { get; private set; }
}
