/*
 * Pins down when BindableProperty notifies: a write of a different value raises OnChangeBefore,
 * stores the value and then raises OnChange, while a write of an equal value raises neither. Write
 * counts both events for one assignment, and the theories feed it ints, floats, enums and
 * references, since what counts as equal depends on the type. The remaining tests cover handler
 * order, replacing handlers, Clear and conversions.
 */
namespace Snackhouse.Game.Tests.Core;

public class BindablePropertyTests
{
    /// <summary>
    /// Returns both counts so that a test can show the two events fire as a pair. The handlers are
    /// attached after construction, so only the one write is counted.
    /// </summary>
    static (int before, int after) Write<T>(T initial, T written)
    {
        int before = 0, after = 0;
        var p = new BindableProperty<T>(initial);
        p.OnChangeBefore += () => before++;
        p.OnChange += () => after++;
        p.Value = written;
        return (before, after);
    }

    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(3, 4, 1)]
    [InlineData(0, 0, 0)]
    public void IntWritesNotifyOnlyOnChange(int initial, int written, int expected) =>
        Assert.Equal((expected, expected), Write(initial, written));

    /// <summary>
    /// The == operator says NaN differs from itself, so a comparison built on it would notify on
    /// each repeated write of NaN. The first row rules that out.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.NaN, 0)]
    [InlineData(1.5f, 1.5f, 0)]
    [InlineData(1.5f, float.NaN, 1)]
    [InlineData(float.NaN, 0f, 1)]
    public void FloatWritesTreatNaNAsEqualToNaN(float initial, float written, int expected) =>
        Assert.Equal((expected, expected), Write(initial, written));

    [Theory]
    [InlineData(EWeapon.Hammer, EWeapon.Hammer, 0)]
    [InlineData(EWeapon.Hammer, EWeapon.Wrench, 1)]
    [InlineData(EWeapon.NULL, EWeapon.NULL, 0)]
    public void EnumWritesCompareByValue(EWeapon initial, EWeapon written, int expected) =>
        Assert.Equal((expected, expected), Write(initial, written));

    [Fact]
    public void ObjectWritesCompareByIdentity()
    {
        // Building the strings at run time avoids interning, which would make two equal literals
        // the same instance and hide the identity comparison.
        string a = new('x', 3), b = new('x', 3); // equal text, two instances
        Assert.Equal((0, 0), Write<string?>(a, a));
        Assert.Equal((1, 1), Write<string?>(a, b));
        Assert.Equal((0, 0), Write<string?>(null, null));
        Assert.Equal((1, 1), Write<string?>(null, a));
        Assert.Equal((1, 1), Write<string?>(a, null));
    }

    [Fact]
    public void BeforeSeesTheOldValueAndAfterTheNewOne()
    {
        var p = new BindableProperty<int>(1);
        var seen = new List<string>();
        // Both handlers read p.Value and not an argument, so the output shows that the value is
        // stored between the two calls.
        p.OnChangeBefore = () => seen.Add("before " + p.Value);
        p.OnChange = () => seen.Add("after " + p.Value);
        p.Value = 2;
        Assert.Equal(new[] { "before 1", "after 2" }, seen);
    }

    [Fact]
    public void AnOnChangeBeforeHandlerCanRedirectTheNewValue()
    {
        var p = new BindableProperty<int>();
        var seen = new List<string>();
        p.OnChange = () => seen.Add("old handler");
        // OnChange must be read after OnChangeBefore has run. If it were fetched earlier, "old
        // handler" would be recorded here.
        p.OnChangeBefore = () => p.OnChange = () => seen.Add("new handler " + p.Value);
        p.Value = 5;
        Assert.Equal(new[] { "new handler 5" }, seen);
    }

    [Fact]
    public void HandlersCanBeReplacedOrExtended()
    {
        var p = new BindableProperty<bool>();
        var seen = new List<string>();
        p.OnChange = () => seen.Add("first");
        // Plain assignment drops the handlers set before it, while += keeps them and adds to the
        // end.
        p.OnChange = () => seen.Add("second");
        p.OnChange += () => seen.Add("third");
        p.Value = true;
        Assert.Equal(new[] { "second", "third" }, seen);
    }

    [Fact]
    public void ClearIsSilentAndALaterWriteOfTheOldValueNotifies()
    {
        var p = new BindableProperty<int>(7);
        int after = 0;
        p.OnChange = () => after++;
        p.Clear();
        Assert.Equal(0, p.Value);
        Assert.Equal(0, after);
        // Clear has put the value back to 0, so writing 7 is a change again although 7 was the
        // value before.
        p.Value = 7;
        Assert.Equal(1, after);
    }

    [Fact]
    public void ToStringAndConversion()
    {
        Assert.Equal("42", new BindableProperty<int>(42).ToString());
        Assert.Equal("-3", new BindableProperty<int>(-3).ToString());
        Assert.Equal("Hammer", new BindableProperty<EWeapon>(EWeapon.Hammer).ToString());
        // The bool and float expectations come from ToString itself, so the float case holds under
        // cultures that write a decimal comma.
        Assert.Equal(true.ToString(), new BindableProperty<bool>(true).ToString());
        Assert.Equal(1.25f.ToString(), new BindableProperty<float>(1.25f).ToString());
        Assert.Equal("null", new BindableProperty<object?>().ToString());
        Assert.Equal("abc", new BindableProperty<string?>("abc").ToString());

        int v = new BindableProperty<int>(9);
        Assert.Equal(9, v);
    }
}
