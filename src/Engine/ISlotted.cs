namespace HexKnockout.Engine;

/// <summary>An item that remembers its own place in a <see cref="SlotList{T}"/>, so removal needs no search.</summary>
internal interface ISlotted
{
    int SlotIndex { get; set; }
}
