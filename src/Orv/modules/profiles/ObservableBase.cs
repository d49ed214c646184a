/*
 * Holds a property's key and dirty event, and leaves the value and its byte, text and update forms
 * to the derived kinds.
 */
namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>The key and the change notification that every property kind shares.</summary>
public abstract class ObservableBase : IObservableProperty
{
    protected ObservableBase(short key)
    {
        Key = key;
    }

    public short Key { get; }

    public event Action<IObservableProperty>? OnDirty;

    /// <summary>
    /// Derived kinds call this after changing their value; without listeners it does nothing.
    /// </summary>
    public void MarkDirty() => OnDirty?.Invoke(this);

    public abstract byte[] ToBytes();

    public abstract void FromBytes(byte[] data);

    public abstract string SerializeToString();

    public abstract void DeserializeFromString(string value);

    public abstract byte[] GetUpdates();

    public abstract void ApplyUpdates(byte[] data);

    public abstract void ClearUpdates();
}
