/*
 * Checks how IconPainter turns a name into an IconKind and how FlagDesign reads a
 * "flag:layout:colours" name. Resolve answers Rounded for a name it does not know, so the tests
 * use Rounded as the sign of a missing drawing. The names come from inline cases, from the
 * painter's own list and from the game's constants and countries.
 */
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
    [InlineData("piston", IconKind.Piston)]
    [InlineData("Piston_Gold", IconKind.Piston)]
    [InlineData("piston_diamond", IconKind.Piston)]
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
        // One sample flag is added to the painter's listed names. Comparing sets lets several
        // names share a kind, such as gem and Diamond, while a kind that no name reaches fails the
        // test.
        var reachable = icons.Names.Append("flag:v:#0055a4,#ffffff,#ef4135").Select(icons.Resolve).ToHashSet();
        Assert.Equal(Enum.GetValues<IconKind>().ToHashSet(), reachable);
    }

    [Fact]
    public void Every_icon_and_flag_the_game_names_has_a_drawing()
    {
        // A name the painter does not know falls back to a plain shape: a white box where an icon belongs.
        var icons = new IconPainter();
        // IsLiteral keeps the public constants only. Each is cast to string, so a constant of
        // another type in that class would make this test throw.
        var names = typeof(Redline.Icons).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Redline.Countries.Build().continents.SelectMany(c => c.countries).Select(c => c.flag.Shape!));
        Assert.All(names, n => Assert.NotEqual(IconKind.Rounded, icons.Resolve(n)));
    }

    [Fact]
    public void Each_piston_metal_has_its_own_head_colour()
    {
        // An offer of a gold piston once showed a bronze one.
        var heads = new[] { "piston", "piston_silver", "piston_gold", "piston_diamond" }.Select(n => IconPainter.PistonMetal(n).head).ToList();
        // Each pair is compared once, six pairs for four metals. The differences in red, green and
        // blue are added up, so a clear change in one channel is enough.
        for (int i = 0; i < heads.Count; i++)
            for (int j = i + 1; j < heads.Count; j++)
                Assert.True(MathF.Abs(heads[i].r - heads[j].r) + MathF.Abs(heads[i].g - heads[j].g) + MathF.Abs(heads[i].b - heads[j].b) > 0.25f, $"{i} and {j} look alike");
        Assert.Equal(IconPainter.PistonMetal("piston"), IconPainter.PistonMetal("no-such-metal"));
    }

    /// <summary>
    /// The layout letter may be upper case (V) and a space may follow the comma, as in the cross
    /// case.
    /// </summary>
    [Theory]
    [InlineData("flag:h:#000000,#dd0000,#ffce00", FlagLayout.Horizontal, 3)]
    [InlineData("flag:V:#0055a4,#ffffff", FlagLayout.Vertical, 2)]
    [InlineData("flag:cross:#006aa7, #fecc00", FlagLayout.Cross, 2)]
    [InlineData("flag:disc:#ffffff,#bc002d", FlagLayout.Disc, 2)]
    public void Country_flags_parse_from_their_shape_name(string shape, FlagLayout layout, int colours)
    {
        var design = FlagDesign.Parse(shape);
        Assert.NotNull(design);
        Assert.Equal(layout, design.Layout);
        Assert.Equal(colours, design.Colors.Length);
    }

    /// <summary>
    /// In turn: no colours, an unknown layout, five digits, digits that are not hexadecimal, a
    /// first colour without its #, and a fourth part after the colours.
    /// </summary>
    [Theory]
    [InlineData("flag:h:")]
    [InlineData("flag:zigzag:#000000")]
    [InlineData("flag:h:#00000")]
    [InlineData("flag:h:#gg0000")]
    [InlineData("flag:h:000000,#ffffff")]
    [InlineData("flag:h:#000000:extra")]
    public void Malformed_flags_draw_as_a_plain_shape(string shape)
    {
        Assert.Null(FlagDesign.Parse(shape));
        Assert.Equal(IconKind.Rounded, new IconPainter().Resolve(shape));
    }

    [Fact]
    public void A_flag_colour_keeps_its_channels()
    {
        var c = FlagDesign.Parse("flag:v:#ff8000")!.Colors[0];
        // Hexadecimal 80 is 128, so green is 128 / 255, about 0.502. Alpha is 1 though the name
        // gives none.
        Assert.Equal((1f, 128 / 255f, 0f, 1f), (c.r, c.g, c.b, c.a));
    }
}
