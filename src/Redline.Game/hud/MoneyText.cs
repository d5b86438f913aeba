using System.Collections;
using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Returns a finished floating label to its pool.</summary>
public sealed class MoneyText : Behaviour
{
    public float lifetime = 1.1f;
    public float rise = 170f;
    float elapsed;
    bool placed;
    CanvasGroup? group;
    Vector3 start;

    protected override void OnEnable()
    {
        elapsed = 0f;
        placed = false;
        group ??= GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 1f;
    }

    protected override void Update()
    {
        // The spawner places the label after showing it, so its start is read on the first frame.
        if (!placed) { start = Transform.LocalPosition; placed = true; }
        elapsed += Time.DeltaTime;
        float u = Mathf.Clamp01(elapsed / lifetime);
        // A steady rise: amounts shown one after another keep their distance instead of catching up.
        Transform.LocalPosition = start + new Vector3(0f, rise * u, 0f);
        if (group != null) group.Alpha = u < 0.6f ? 1f : 1f - (u - 0.6f) / 0.4f;
        if (u >= 1f) AddList();
    }

    /// <summary>The end of the label's life: back under the pool, hidden until reused.</summary>
    public void AddList()
    {
        Game.Log.Info("eklendi");
        var pool = Pool.instance;
        GameObject.SetActive(false);
        if (pool == null) return;
        Transform.SetParent(pool.Transform, true);
        pool.SetObject(GameObject);
    }
}
