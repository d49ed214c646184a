namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>
/// One typed value of a profile, known by its key. It travels whole (<see cref="ToBytes"/>) when a
/// profile is first sent or stored, and as a delta (<see cref="GetUpdates"/>) afterwards.
/// </summary>
public interface IObservableProperty
{
    short Key { get; }

    /// <summary>Raised with the property whenever its value changes.</summary>
    event Action<IObservableProperty>? OnDirty;

    byte[] ToBytes();

    void FromBytes(byte[] data);

    string SerializeToString();

    void DeserializeFromString(string value);

    /// <summary>What changed since the last <see cref="ClearUpdates"/>; the whole value for scalar kinds.</summary>
    byte[] GetUpdates();

    void ApplyUpdates(byte[] data);

    void ClearUpdates();
}
