namespace Redline.Runtime;

public enum TextAlignment { Left, Center, Right }

/// <summary>A text drawn in the world at the object's position (a floating label).</summary>
public sealed class TextMesh : Component
{
    string text = "";
    Color color = Color.White;
    float characterSize = 1f;
    int fontSize = 32;

    public bool Enabled { get; set; } = true;

    /// <summary>The text; null becomes empty. Changing it bumps <see cref="Version"/>.</summary>
    public string Text { get => text; set { value ??= ""; if (value == text) return; text = value; Version++; } }
    public Color Color { get => color; set { if (value == color) return; color = value; Version++; } }
    /// <summary>Scale of the text: one line is <see cref="CharacterSize"/> × <see cref="FontSize"/> / 32 world units high.</summary>
    public float CharacterSize { get => characterSize; set { characterSize = value > 0f && float.IsFinite(value) ? value : 1f; Version++; } }
    public int FontSize { get => fontSize; set { fontSize = value > 0 ? value : 32; Version++; } }
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    /// <summary>Turns to face the main camera when drawn (a billboard).</summary>
    public bool FaceCamera { get; set; } = true;
    /// <summary>Grows whenever the text or its look changes, so that the drawer re-lays it out only then.</summary>
    public int Version { get; private set; }

    /// <summary>World height of one line of text.</summary>
    public float LineHeight => characterSize * fontSize / 32f;
}
