/*
 * Holds tunable prices and settings that GameManager overlays in Awake with the remote "GameData"
 * text. Overwrite parses that text once, then hands each reader the member's current value as its
 * fallback, so one unreadable member doesn't block the rest. JSON keys come from nameof, so
 * renaming a field changes the key it reads.
 */
using System.Text.Json.Nodes;
using Redline.Runtime;

namespace Redline;

/// <summary>Remote-tunable record; members absent from the remote JSON keep their values.</summary>
public sealed class GameData : SingletonDataAsset<GameData>
{
    public float timeScale = 1f;
    public float targetFPS = 60f;
    public List<int> speedPrices = new();
    public List<int> pistonPrices = new();
    public List<int> incomePrices = new();
    public List<int> mergePrices = new();
    public List<int> carUpgradePrices = new();

    /// <summary>Overwrites the members present in the JSON object; anything unreadable leaves them as they are.</summary>
    public void Overwrite(string? json)
    {
        if (JsonText.TryObject(json) is not JsonObject o) return;
        timeScale = ReadFloat(o, nameof(timeScale), timeScale);
        targetFPS = ReadFloat(o, nameof(targetFPS), targetFPS);
        speedPrices = ReadList(o, nameof(speedPrices), speedPrices);
        pistonPrices = ReadList(o, nameof(pistonPrices), pistonPrices);
        incomePrices = ReadList(o, nameof(incomePrices), incomePrices);
        mergePrices = ReadList(o, nameof(mergePrices), mergePrices);
        carUpgradePrices = ReadList(o, nameof(carUpgradePrices), carUpgradePrices);
    }

    static float ReadFloat(JsonObject o, string name, float current)
    {
        // A quoted number such as "2" fails the double test, so current is returned.
        if (o.TryGetPropertyValue(name, out var n) && n is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d)) return (float)d;
        return current;
    }

    static List<int> ReadList(JsonObject o, string name, List<int> current)
    {
        var a = JsonText.IntArrayMember(o, name);
        // Replaces the whole list rather than merging by index; only null keeps current.
        return a == null ? current : new List<int>(a);
    }
}
