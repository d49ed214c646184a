/*
 * Covers the observable dictionaries of player profiles in their three forms: the whole value as
 * bytes, the queue of pending updates, and JSON text. Changing a dictionary queues an entry and
 * marks it dirty. Applying received updates marks it dirty without queueing, while loading a whole
 * value from bytes or text does neither. Tests compare the bytes in hex and count dirty marks to
 * keep these paths apart.
 */
using System.Text.Json;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

public class ObservableDictionaryTests
{
    private readonly TestLogSink _log = TestLogSink.Install();

    /// <summary>
    /// Both operations stay in the queue in order, even though together they leave the map empty.
    /// The queue is a log of operations, not a difference between two states.
    /// </summary>
    [Fact]
    public void SetThenRemoveQueuesASetWithItsValueThenARemoveWithout()
    {
        var tags = new ObservableDictionary(5);

        tags.SetValue("a", "1");
        tags.Remove("a");

        Assert.Equal("00 00 00 02 00 00 01 61 00 01 31 01 00 01 61", Hex.Of(tags.GetUpdates()));
        Assert.Empty(tags.UnderlyingDictionary);
    }

    /// <summary>
    /// The removal is passed on even when nothing was there locally, so the receiver is still told
    /// to drop the key.
    /// </summary>
    [Fact]
    public void RemovingAMissingKeyStillQueuesAndMarksDirty()
    {
        var tags = new ObservableDictStringInt(5);
        var dirty = new DirtyCounter(tags);

        tags.Remove("missing");

        Assert.Equal(1, dirty.Count);
        Assert.Equal("00 00 00 01 01 00 07 6D 69 73 73 69 6E 67", Hex.Of(tags.GetUpdates()));
    }

    [Fact]
    public void SettingNoTextRemovesTheKey()
    {
        var tags = new ObservableDictionary(5, new Dictionary<string, string> { ["a"] = "x" });

        tags.SetValue("a", null);

        Assert.Null(tags.GetValue("a"));
        // Index 4 is the operation byte of the first entry, right after the four-byte entry count.
        Assert.Equal(ObservableDictionary.RemoveOperation, tags.GetUpdates()[4]);
    }

    /// <summary>
    /// A missing key never throws: text reads as null and numbers as zero, so a stored zero looks
    /// the same as no entry.
    /// </summary>
    [Fact]
    public void MissingKeysReadAsNoneOrZero()
    {
        Assert.Null(new ObservableDictionary(1).GetValue("x"));
        Assert.Equal(0, new ObservableDictionaryInt(1).GetValue(3));
        Assert.Equal(0, new ObservableDictStringInt(1).GetValue("x"));
        Assert.Equal(0f, new ObservableDictStringFloat(1).GetValue("x"));
    }

    [Fact]
    public void DefaultValuesAreCopiedAndPairsAreACopy()
    {
        var defaults = new Dictionary<string, int> { ["a"] = 1 };
        var counts = new ObservableDictStringInt(1, defaults);

        // Changes the caller's map after construction and clears a returned one; neither may reach
        // the dictionary.
        defaults["b"] = 2;
        counts.Pairs.Clear();

        Assert.Equal([new KeyValuePair<string, int>("a", 1)], counts.Pairs);
        Assert.Equal([1], counts.Values);
    }

    [Fact]
    public void AppliedUpdatesReachTheMapWithOneDirtyMarkAndAreNotQueuedAgain()
    {
        // The starting entry is not queued, so the updates hold just the two sets and the removal.
        var source = new ObservableDictStringFloat(9, new Dictionary<string, float> { ["gone"] = 1 });
        source.SetValue("speed", 1.5f);
        source.SetValue("jump", 2);
        source.Remove("gone");
        var mirror = new ObservableDictStringFloat(9, new Dictionary<string, float> { ["gone"] = 1, ["kept"] = 3 });
        var dirty = new DirtyCounter(mirror);

        mirror.ApplyUpdates(source.GetUpdates());

        Assert.Equal(new Dictionary<string, float> { ["kept"] = 3, ["speed"] = 1.5f, ["jump"] = 2 }, mirror.UnderlyingDictionary);
        // Three entries give one mark, raised for the batch as a whole.
        Assert.Equal(1, dirty.Count);
        // An empty queue here keeps received changes from being sent back to where they came from.
        Assert.Equal("00 00 00 00", Hex.Of(mirror.GetUpdates()));
    }

    [Fact]
    public void GetUpdatesKeepsTheQueueUntilCleared()
    {
        var levels = new ObservableDictionaryInt(1);
        levels.SetValue(3, 4);

        // Reading the queue does not empty it, so the sender has to call ClearUpdates once the
        // updates are handed on.
        Assert.Equal(levels.GetUpdates(), levels.GetUpdates());
        levels.ClearUpdates();

        Assert.Equal("00 00 00 00", Hex.Of(levels.GetUpdates()));
        Assert.Equal(4, levels.GetValue(3));
    }

    [Fact]
    public void FromBytesMergesWithoutAChangeOrAQueuedEntry()
    {
        var sent = new ObservableDictionaryInt(1, new Dictionary<int, int> { [1] = 10, [2] = 20 });
        var held = new ObservableDictionaryInt(1, new Dictionary<int, int> { [1] = 1, [3] = 3 });
        var dirty = new DirtyCounter(held);

        // Loading merges instead of replacing: key 1 is overwritten with 10, key 2 is added, and
        // key 3, which the sender lacks, stays.
        held.FromBytes(sent.ToBytes());

        Assert.Equal(new Dictionary<int, int> { [1] = 10, [3] = 3, [2] = 20 }, held.UnderlyingDictionary);
        Assert.Equal(0, dirty.Count);
        Assert.Equal("00 00 00 00", Hex.Of(held.GetUpdates()));
    }

    [Fact]
    public void EveryKindRoundTripsItsWholeValueAndItsUpdates()
    {
        // The changes include a negative key, the largest int and a fraction that a float holds
        // exactly, so equality needs no tolerance.
        AssertRoundTrips(k => new ObservableDictionary(k), d => d.SetValue("k", "v"));
        AssertRoundTrips(k => new ObservableDictionaryInt(k), d => d.SetValue(-5, int.MaxValue));
        AssertRoundTrips(k => new ObservableDictStringInt(k), d => d.SetValue("k", -1));
        AssertRoundTrips(k => new ObservableDictStringFloat(k), d => d.SetValue("k", 0.25f));
    }

    /// <summary>
    /// The count is written at error level during a normal apply, so a log check that expects no
    /// errors must allow for it.
    /// </summary>
    [Fact]
    public void IntDictionaryLogsItsUpdateCountAsAnError()
    {
        var source = new ObservableDictionaryInt(1);
        source.SetValue(1, 1);
        source.SetValue(2, 2);

        new ObservableDictionaryInt(1).ApplyUpdates(source.GetUpdates());

        var line = Assert.Single(_log.Errors);
        Assert.Equal("Updates count: 2", line.Text);
    }

    [Fact]
    public void TruncatedUpdateFailsAndKeepsTheEntriesAppliedBeforeIt()
    {
        var source = new ObservableDictStringInt(1);
        source.SetValue("a", 1);
        source.SetValue("b", 2);
        var bytes = source.GetUpdates();
        var mirror = new ObservableDictStringInt(1);
        var dirty = new DirtyCounter(mirror);

        // Cutting two bytes leaves the last number incomplete, so reading fails in the second
        // entry.
        Assert.Throws<EndOfStreamException>(() => mirror.ApplyUpdates(bytes[..^2]));

        // Applying is not all or nothing: "a" stays although the call threw, and no dirty mark
        // tells listeners about it.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, mirror.UnderlyingDictionary);
        Assert.Equal(0, dirty.Count);
    }

    /// <summary>
    /// JSON object keys must be strings, so int keys are written in decimal within quotes, while
    /// number values stay bare.
    /// </summary>
    [Fact]
    public void StringFormIsAJsonObjectWithDecimalKeysAndNumberValues()
    {
        Assert.Equal("""{"1":2,"-3":4}""", new ObservableDictionaryInt(1, new Dictionary<int, int> { [1] = 2, [-3] = 4 }).SerializeToString());
        Assert.Equal("""{"a":1.5}""", new ObservableDictStringFloat(1, new Dictionary<string, float> { ["a"] = 1.5f }).SerializeToString());
        Assert.Equal("""{"a":7}""", new ObservableDictStringInt(1, new Dictionary<string, int> { ["a"] = 7 }).SerializeToString());
        Assert.Equal("""{"a":"b"}""", new ObservableDictionary(1, new Dictionary<string, string> { ["a"] = "b" }).SerializeToString());
    }

    [Fact]
    public void ReadingTheStringFormMergesWithoutAChange()
    {
        var levels = new ObservableDictionaryInt(1, new Dictionary<int, int> { [1] = 1, [5] = 5 });
        var dirty = new DirtyCounter(levels);

        levels.DeserializeFromString("""{"1":10,"2":20}""");

        // The same merge as with bytes: 1 is overwritten, 2 is added and 5 is kept.
        Assert.Equal(new Dictionary<int, int> { [1] = 10, [5] = 5, [2] = 20 }, levels.UnderlyingDictionary);
        Assert.Equal(0, dirty.Count);
        Assert.Equal("00 00 00 00", Hex.Of(levels.GetUpdates()));
    }

    /// <summary>
    /// A null value, a value of the wrong type, an array instead of an object, and text that breaks
    /// off.
    /// </summary>
    [Theory]
    [InlineData("""{"a":null}""")]
    [InlineData("""{"a":1}""")]
    [InlineData("""["a"]""")]
    [InlineData("{")]
    public void MalformedStringFormFailsAndLeavesTheMapAlone(string json)
    {
        var tags = new ObservableDictionary(1, new Dictionary<string, string> { ["a"] = "kept" });

        // Assert.Throws accepts only this exact exception type, not one derived from it.
        Assert.Throws<JsonException>(() => tags.DeserializeFromString(json));

        // Unlike a cut-off binary update, bad text changes nothing.
        Assert.Equal("kept", tags.GetValue("a"));
    }

    /// <summary>
    /// Applies one change to a source and copies it into three fresh dictionaries, one each through
    /// whole bytes, updates and text, which must all end up equal to the source. The updates are
    /// read after ToBytes, so writing the whole value must leave the queue intact.
    /// </summary>
    private static void AssertRoundTrips<TKey, TValue>(
        Func<short, ObservableDictionaryBase<TKey, TValue>> make, Action<ObservableDictionaryBase<TKey, TValue>> change)
        where TKey : notnull
    {
        var source = make(4);
        change(source);

        var whole = make(4);
        whole.FromBytes(source.ToBytes());
        var updated = make(4);
        updated.ApplyUpdates(source.GetUpdates());
        var fromText = make(4);
        fromText.DeserializeFromString(source.SerializeToString());

        Assert.Equal(source.UnderlyingDictionary, whole.UnderlyingDictionary);
        Assert.Equal(source.UnderlyingDictionary, updated.UnderlyingDictionary);
        Assert.Equal(source.UnderlyingDictionary, fromText.UnderlyingDictionary);
    }
}
