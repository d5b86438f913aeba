using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// A "$" label that pops up over a firing piston's own gear, rises a little and fades; a small pool keeps them.
/// It stays inside its point's square (above the gear's level number, below the line above), on a dark plate
/// so it reads over every gear colour, and shrinks its text to fit a long amount.
/// </summary>
public sealed class GearMoneyLabel : Behaviour
{
    public TextMesh? text;
    /// <summary>The dark plate behind the text (a thin box, scaled to the text).</summary>
    public Transform? plate;
    public float lifetime = 0.9f, rise = Rise;
    float elapsed, textSize = CharacterSize, plateWidth;
    Vector3 start;
    int shown = -1;
    float shownWidth = -1f;

    /// <summary>Text size and how far a label rises, in board units.</summary>
    public const float CharacterSize = 0.28f, Rise = 0.22f;
    /// <summary>The widest a label may be: a point's square less a gap to its neighbours.</summary>
    public const float MaxWidth = GearBoardBuilder.SlotSpacing - 0.3f;
    public const float PlateHeight = 0.46f, PlatePad = 0.22f;
    /// <summary>A digit's width as a share of the line height (the font's digits share one width).</summary>
    public const float DigitShare = 0.56f;

    public static float LineHeight(float characterSize) => characterSize * 48f / 32f;

    /// <summary>The plate's width and the text size for <paramref name="chars"/> characters, fitted to <see cref="MaxWidth"/>.</summary>
    public static (float Width, float Size) Fit(int chars, float maxWidth = MaxWidth)
    {
        float w = PlatePad + chars * DigitShare * LineHeight(CharacterSize);
        if (w <= maxWidth) return (w, CharacterSize);
        float k = (maxWidth - PlatePad) / (w - PlatePad);
        return (maxWidth, CharacterSize * k);
    }

    public void Show(Vector3 at, int amount, float maxWidth = MaxWidth)
    {
        start = at;
        elapsed = 0f;
        Transform.Position = at;
        if (text != null && (amount != shown || maxWidth != shownWidth))
        {
            shown = amount;
            shownWidth = maxWidth;
            text.Text = "$" + amount.ToString(CultureInfo.InvariantCulture);
            (plateWidth, textSize) = Fit(text.Text.Length, maxWidth);
            text.CharacterSize = textSize;
        }
        Apply(0f);
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        float u = Mathf.Clamp01(elapsed / lifetime);
        Apply(u);
        if (u >= 1f) GameObject.SetActive(false);
    }

    void Apply(float u)
    {
        Transform.Position = start + new Vector3(0f, rise * u * (2f - u), 0f);
        // Pops in over the first tenth, shrinks away over the last quarter.
        float s = u < 0.1f ? 0.6f + 4f * u : u > 0.75f ? 1f - (u - 0.75f) / 0.25f : 1f;
        Transform.LocalScale = new Vector3(s);
        if (text != null) text.Color = text.Color.WithAlpha(u < 0.6f ? 1f : 1f - (u - 0.6f) / 0.4f);
        if (plate != null) plate.LocalScale = new Vector3(plateWidth, PlateHeight, 0.02f);
    }

    /// <summary>The label's box on the board now (centre and size, in board units).</summary>
    public (Vector3 Centre, Vector2 Size) Extent =>
        (Transform.Position, new Vector2(plateWidth, PlateHeight) * Transform.LocalScale.X);
}
