namespace Redline.Runtime;

/// <summary>A transform laid out in its parent's rectangle. (Placeholder.)</summary>
public class RectTransform : Transform { }
