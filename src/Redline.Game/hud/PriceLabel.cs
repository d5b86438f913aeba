namespace Redline;

/// <summary>A price label: "$ " and the price when positive, else the text.</summary>
public readonly record struct PriceLabel(int Price, string Text);
