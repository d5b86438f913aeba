namespace Redline.Desktop.Tests.Drawing;

public class IconPainterTests
{
    [Theory]
    [InlineData("coin", IconKind.Coin)]
    [InlineData("Diamond", IconKind.Diamond)]
    [InlineData("gem", IconKind.Diamond)]
    [InlineData("settings", IconKind.Settings)]
    [InlineData("sound_off", IconKind.SoundOff)]
    [InlineData("vibration_off", IconKind.VibrationOff)]
    [InlineData("arrow", IconKind.ArrowRight)]
    [InlineData("nitro", IconKind.Nitro)]
    [InlineData("sad", IconKind.Sad)]
    [InlineData("no-such-icon", IconKind.Rounded)]
    [InlineData("", IconKind.Rounded)]
    [InlineData(null, IconKind.Rounded)]
    public void Shape_names_choose_the_icon_and_unknown_ones_a_plain_rounded_shape(string? name, IconKind expected)
    {
        Assert.Equal(expected, new IconPainter().Resolve(name));
    }

    [Fact]
    public void Every_icon_can_be_asked_for_by_name()
    {
        var icons = new IconPainter();
        var reachable = icons.Names.Select(icons.Resolve).ToHashSet();
        Assert.Equal(Enum.GetValues<IconKind>().ToHashSet(), reachable);
    }
}
