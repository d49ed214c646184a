/*
 * Checks the byte form, the text form and the dirty marks of the int, float and string properties.
 * Each test attaches a DirtyCounter where marks matter, changes the value in one way and compares
 * the running count, which is not reset between steps. The kinds differ in how often FromBytes and
 * ApplyUpdates mark them dirty, and the tests hold those differences in place.
 */
using System.Globalization;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

public class ObservableScalarTests
{
    /// <summary>
    /// FromBytes reads FF FF FF FE as -2 and leaves the count at 0, while ApplyUpdates with 00 00
    /// 01 00 gives 256 and one mark. An int's update is its whole value, so GetUpdates equals
    /// ToBytes.
    /// </summary>
    [Fact]
    public void IntIsFourBigEndianBytesAndFillingFromThemIsNotAChange()
    {
        var coins = new ObservableInt(777, 10);
        var dirty = new DirtyCounter(coins);

        Assert.Equal("00 00 00 0A", Hex.Of(coins.ToBytes()));
        Assert.Equal(coins.ToBytes(), coins.GetUpdates());

        coins.FromBytes(Hex.Bytes("FF FF FF FE"));
        Assert.Equal(-2, coins.Value);
        Assert.Equal(0, dirty.Count);

        coins.ApplyUpdates(Hex.Bytes("00 00 01 00"));
        Assert.Equal(256, coins.Value);
        Assert.Equal(1, dirty.Count);
    }

    [Fact]
    public void IntAddAndSetMarkDirty()
    {
        var coins = new ObservableInt(1, 10);
        var dirty = new DirtyCounter(coins);

        coins.Add(5);
        coins.Set(3);

        Assert.Equal(3, coins.Value);
        Assert.Equal(2, dirty.Count);
    }

    /// <summary>
    /// Taking 5 from 4 fails and leaves both value and count alone; taking exactly 5 from 5
    /// succeeds and leaves 0. One set of cases serves int and float alike.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false, 4, 0)]
    [InlineData(5, 5, true, 0, 1)]
    [InlineData(9, 5, true, 4, 1)]
    public void TryTakeTakesOnlyWhenEnoughIsThere(int held, int amount, bool taken, int left, int dirtyMarks)
    {
        var coins = new ObservableInt(1, held);
        var floats = new ObservableFloat(2, held);
        var coinsDirty = new DirtyCounter(coins);
        var floatsDirty = new DirtyCounter(floats);

        Assert.Equal(taken, coins.TryTake(amount));
        Assert.Equal(taken, floats.TryTake(amount));

        Assert.Equal(left, coins.Value);
        Assert.Equal(left, floats.Value);
        Assert.Equal(dirtyMarks, coinsDirty.Count);
        Assert.Equal(dirtyMarks, floatsDirty.Count);
    }

    /// <summary>
    /// Unlike the int, a float is marked once by FromBytes and twice by ApplyUpdates, so the count
    /// goes 0, 1, 3. The bytes are IEEE 754 singles: 3F C0 00 00 is 1.5 and BF 80 00 00 is -1.
    /// </summary>
    [Fact]
    public void FloatIsFourBigEndianBytesAndAnAppliedUpdateMarksDirtyTwice()
    {
        var speed = new ObservableFloat(3, 2);
        var dirty = new DirtyCounter(speed);

        Assert.Equal("40 00 00 00", Hex.Of(speed.ToBytes()));

        speed.FromBytes(Hex.Bytes("3F C0 00 00"));
        Assert.Equal(1.5f, speed.Value);
        Assert.Equal(1, dirty.Count);

        speed.ApplyUpdates(Hex.Bytes("BF 80 00 00"));
        Assert.Equal(-1f, speed.Value);
        Assert.Equal(3, dirty.Count);
    }

    /// <summary>
    /// The bytes carry no length of their own, so the reader takes the whole array as text. Loading
    /// from a string adds no mark, and the count stays at 2.
    /// </summary>
    [Fact]
    public void StringIsBareUtf8AndFillingFromBytesIsAChange()
    {
        var weapon = new ObservableString(778, "Carrot");
        var dirty = new DirtyCounter(weapon);

        Assert.Equal("43 61 72 72 6F 74", Hex.Of(weapon.ToBytes()));

        weapon.FromBytes("Möhre"u8.ToArray());
        Assert.Equal("Möhre", weapon.Value);
        Assert.Equal(1, dirty.Count);

        weapon.ApplyUpdates("Axe"u8.ToArray());
        Assert.Equal("Axe", weapon.Value);
        Assert.Equal(2, dirty.Count);

        weapon.DeserializeFromString("Bow");
        Assert.Equal("Bow", weapon.SerializeToString());
        Assert.Equal(2, dirty.Count);
    }

    [Fact]
    public void NumberTextFormsIgnoreTheCurrentCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        // With this culture 1.5 would print as 1,5 and -1234 as ~1234, so a conversion that used
        // the current culture would fail the checks below. The invariant culture is read-only,
        // hence the clone.
        var commaCulture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaCulture.NumberFormat.NumberDecimalSeparator = ",";
        commaCulture.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = commaCulture;
        try
        {
            var speed = new ObservableFloat(1);
            speed.FromBytes(Hex.Bytes("3F C0 00 00"));
            Assert.Equal("1.5", speed.SerializeToString());

            var copy = new ObservableFloat(1);
            var dirty = new DirtyCounter(copy);
            copy.DeserializeFromString("1.5");
            Assert.Equal(1.5f, copy.Value);
            Assert.Equal(0, dirty.Count);

            var coins = new ObservableInt(2);
            coins.DeserializeFromString("-1234");
            Assert.Equal("-1234", coins.SerializeToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The bytes or text must be fully converted before the value is assigned, so a failed load
    /// leaves 7 in place.
    /// </summary>
    [Fact]
    public void ShortNumberBytesAndBadTextFailWithoutChangingTheValue()
    {
        var coins = new ObservableInt(1, 7);
        var speed = new ObservableFloat(2, 7);

        Assert.ThrowsAny<ArgumentException>(() => coins.FromBytes(Hex.Bytes("00 01")));
        Assert.ThrowsAny<ArgumentException>(() => speed.ApplyUpdates([]));
        Assert.Throws<FormatException>(() => coins.DeserializeFromString("ten"));

        Assert.Equal(7, coins.Value);
        Assert.Equal(7f, speed.Value);
    }
}
