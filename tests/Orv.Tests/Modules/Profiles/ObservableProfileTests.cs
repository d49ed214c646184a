/*
 * Checks how a profile turns its properties into bytes or strings and back, and how it tracks
 * changes. Most tests start from DemoProfile, with 10 coins under key 777 and the weapon Carrot
 * under 778, and compare hex dumps or the pair read by Values. Two sets of changes are kept apart:
 * ClearUpdates empties the dirty properties but leaves the unsaved ones. FromBytes and
 * ApplyUpdates read the same layout but differ on unknown keys.
 */
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

public class ObservableProfileTests
{
    /// <summary>
    /// Count 2, then key 03 09 (777), length 4 and the value 10, then key 03 0A (778), length 6 and
    /// Carrot in UTF-8. Count and lengths take four bytes and keys two, high byte first.
    /// </summary>
    private const string CoinsThenWeapon =
        "00 00 00 02 03 09 00 00 00 04 00 00 00 0A 03 0A 00 00 00 06 43 61 72 72 6F 74";

    [Fact]
    public void WholeProfileIsACountThenKeyLengthAndValuePerPropertyInOrderOfAdding()
    {
        Assert.Equal(CoinsThenWeapon, Hex.Of(DemoProfile().ToBytes()));
    }

    /// <summary>
    /// Both readers set 777 to 5 and then meet key 900. FromBytes gives up there, so 778 keeps
    /// Carrot, while ApplyUpdates steps over the entry and reaches Axe.
    /// </summary>
    [Fact]
    public void FromBytesStopsAtTheFirstUnknownKeyWhileApplyUpdatesSkipsIt()
    {
        // 777 coins, then 900 (unknown to the reader), then 778 weapon.
        var writer = new ObservableServerProfile("w")
        {
            new ObservableInt(777, 5),
            new ObservableInt(900, 1),
            new ObservableString(778, "Axe"),
        };
        var bytes = writer.ToBytes();

        var filled = DemoProfile();
        filled.FromBytes(bytes);
        var updated = DemoProfile();
        updated.ApplyUpdates(bytes);

        Assert.Equal((5, "Carrot"), Values(filled));
        Assert.Equal((5, "Axe"), Values(updated));
    }

    /// <summary>
    /// Both entries carry key 777, first with 1 and then with 2; the value ends as 1, so the later
    /// entry has no effect.
    /// </summary>
    [Fact]
    public void ApplyUpdatesTakesTheFirstOfTwoEntriesForOneKey()
    {
        var profile = DemoProfile();

        profile.ApplyUpdates(Hex.Bytes("00 00 00 02 03 09 00 00 00 04 00 00 00 01 03 09 00 00 00 04 00 00 00 02"));

        Assert.Equal(1, profile.GetProperty<ObservableInt>(777)!.Value);
    }

    [Fact]
    public void ChangesAreBroadcastOnlyUntilClearedButStayUnsavedUntilTheSaverClearsThem()
    {
        var profile = DemoProfile();
        Assert.False(profile.HasDirtyProperties);

        profile.GetProperty<ObservableInt>(777)!.Add(1);

        Assert.True(profile.HasDirtyProperties);
        // An update has the layout of a whole profile but lists only what changed: count 1, key
        // 777, length 4 and the value 11 (0B).
        Assert.Equal("00 00 00 01 03 09 00 00 00 04 00 00 00 0B", Hex.Of(profile.GetUpdates()));
        // Reading the updates does not use them up; the same bytes come back until ClearUpdates
        // runs.
        Assert.Equal(profile.GetUpdates(), profile.GetUpdates());

        profile.ClearUpdates();

        Assert.False(profile.HasDirtyProperties);
        Assert.Equal("00 00 00 00", Hex.Of(profile.GetUpdates()));
        Assert.Equal([777], profile.UnsavedProperties.Select(p => p.Key));
    }

    /// <summary>
    /// A dictionary keeps its own queue of changes, so ClearUpdates has to reach into the changed
    /// property too; otherwise the entry for a would go out again with its next update.
    /// </summary>
    [Fact]
    public void ClearingTheProfileEmptiesTheQueuesOfItsChangedDictionaries()
    {
        var tags = new ObservableDictionary(1);
        var profile = new ObservableProfile { tags };
        tags.SetValue("a", "b");

        profile.ClearUpdates();

        Assert.Equal("00 00 00 00", Hex.Of(tags.GetUpdates()));
    }

    [Fact]
    public void ADirtyPropertyRaisesModifiedThenPropertyUpdatedThenModifiedInServer()
    {
        var profile = DemoProfile();
        var events = new List<string>();
        profile.Modified += p => events.Add("Modified " + ((ObservableServerProfile)p).Username);
        profile.PropertyUpdated += (key, _) => events.Add("PropertyUpdated " + key);
        profile.ModifiedInServer += p => events.Add("ModifiedInServer " + p.Username);

        profile.GetProperty<ObservableString>(778)!.Set("Bow");

        Assert.Equal(["Modified Ann", "PropertyUpdated 778", "ModifiedInServer Ann"], events);
    }

    /// <summary>
    /// AddProperty must refuse before it stores anything, so the count is still 2 after the throw.
    /// </summary>
    [Fact]
    public void ASecondPropertyWithTheSameKeyIsRefused()
    {
        var profile = DemoProfile();

        Assert.Throws<ArgumentException>(() => profile.AddProperty(new ObservableInt(777)));
        Assert.Equal(2, profile.PropertyCount);
    }

    [Fact]
    public void TypedLookupGivesNoneForAMissingKeyOrAnotherKind()
    {
        var profile = DemoProfile();

        Assert.Null(profile.GetProperty(1));
        Assert.Null(profile.GetProperty<ObservableString>(777));
        Assert.Same(profile.GetProperty(777), profile.GetProperty<ObservableInt>(777));
        Assert.Equal([777, 778], profile.Select(p => p.Key));
    }

    [Fact]
    public void StringsDictionaryRoundTripsAndSkipsUnknownKeys()
    {
        var source = DemoProfile();
        source.GetProperty<ObservableInt>(777)!.Set(42);
        var strings = source.ToStringsDictionary();
        strings[5] = "ignored";

        var copy = DemoProfile();
        copy.FromStrings(strings);

        Assert.Equal("42", strings[777]);
        Assert.Equal((42, "Carrot"), Values(copy));
    }

    /// <summary>
    /// The first case promises 8 value bytes and has 4, the second ends inside the second key and
    /// the third inside the count. The fourth has a length of -1, which counts as invalid data
    /// rather than a short stream.
    /// </summary>
    [Theory]
    [InlineData("00 00 00 01 03 09 00 00 00 08 00 00 00 0A", typeof(EndOfStreamException))]
    [InlineData("00 00 00 02 03 09 00 00 00 04 00 00 00 0A 03", typeof(EndOfStreamException))]
    [InlineData("00 00", typeof(EndOfStreamException))]
    [InlineData("00 00 00 01 03 09 FF FF FF FF", typeof(InvalidDataException))]
    public void MalformedProfileBytesFail(string hex, Type error)
    {
        var bytes = Hex.Bytes(hex);

        Assert.IsType(error, Record.Exception(() => DemoProfile().FromBytes(bytes)));
        Assert.IsType(error, Record.Exception(() => DemoProfile().ApplyUpdates(bytes)));
    }

    /// <summary>
    /// Every property is changed once, so GetUpdates carries them all and a fresh profile can catch
    /// up from the updates alone.
    /// </summary>
    [Fact]
    public void AProfileOfEveryKindRoundTrips()
    {
        static ObservableProfile Make() => new()
        {
            new ObservableInt(1),
            new ObservableFloat(2),
            new ObservableString(3),
            new ObservableDictionary(4),
            new ObservableDictionaryInt(5),
            new ObservableDictStringInt(6),
            new ObservableDictStringFloat(7),
        };
        var source = Make();
        source.GetProperty<ObservableInt>(1)!.Set(-9);
        source.GetProperty<ObservableFloat>(2)!.Set(3);
        source.GetProperty<ObservableString>(3)!.Set("ü");
        source.GetProperty<ObservableDictionary>(4)!.SetValue("k", "v");
        source.GetProperty<ObservableDictionaryInt>(5)!.SetValue(1, 2);
        source.GetProperty<ObservableDictStringInt>(6)!.SetValue("n", 3);
        source.GetProperty<ObservableDictStringFloat>(7)!.SetValue("f", 0.5f);

        var whole = Make();
        whole.FromBytes(source.ToBytes());
        var updated = Make();
        updated.ApplyUpdates(source.GetUpdates());

        Assert.Equal(source.ToBytes(), whole.ToBytes());
        Assert.Equal(source.ToBytes(), updated.ToBytes());
    }

    /// <summary>
    /// The Add after disposal is not heard, so modified stays 1, and the second Dispose finds no
    /// handler left to call. That late Add still marks 777 as dirty and unsaved, so tracking goes
    /// on after disposal.
    /// </summary>
    [Fact]
    public void DisposingTellsTheHoldersThenForgetsThemAndThePendingChanges()
    {
        var profile = DemoProfile();
        var disposed = 0;
        var modified = 0;
        profile.Disposed += _ => disposed++;
        profile.ModifiedInServer += _ => modified++;
        profile.GetProperty<ObservableInt>(777)!.Add(1);

        profile.Dispose();
        profile.Dispose();
        profile.GetProperty<ObservableInt>(777)!.Add(1);

        Assert.Equal(1, disposed);
        Assert.Equal(1, modified);
        Assert.Equal([777], profile.UnsavedProperties.Select(p => p.Key));
        Assert.True(profile.HasDirtyProperties);
    }

    private static ObservableServerProfile DemoProfile() => new("Ann")
    {
        new ObservableInt(777, 10),
        new ObservableString(778, "Carrot"),
    };

    private static (int Coins, string Weapon) Values(ObservableProfile profile) =>
        (profile.GetProperty<ObservableInt>(777)!.Value, profile.GetProperty<ObservableString>(778)!.Value);
}
