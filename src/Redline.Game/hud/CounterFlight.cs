using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// An overtake's payoff seen: a coin or gem flies from the floating amount to its counter in the top bar.
/// A visual only; the payment is made where the overtake is counted. Icons are animated by hand and take
/// turns, so a run of overtakes allocates nothing.
/// </summary>
public sealed class CounterFlight : Behaviour
{
    public RectTransform[] icons = [];
    public Image[] images = [];
    public Transform? moneyCounter, gemCounter;
    public Sprite? moneySprite, gemSprite;
    public float duration = 0.6f, delay = 0.25f;

    struct Flight { public float Age; public Vector3 From; public Transform? To; public bool Live; }
    Flight[] flights = [];
    int next;

    protected override void Awake()
    {
        flights = new Flight[icons.Length];
        for (int i = 0; i < icons.Length; i++) icons[i].GameObject.SetActive(false);
    }

    /// <summary>How many icons are in the air (for tests).</summary>
    internal int InFlight { get { int n = 0; foreach (var f in flights) if (f.Live) n++; return n; } }

    /// <summary>Sends one icon from <paramref name="from"/> to the diamond counter when <paramref name="gem"/>, else to the money counter.</summary>
    public void Launch(Transform from, bool gem)
    {
        if (icons.Length == 0) return;
        var to = gem ? gemCounter : moneyCounter;
        if (to == null) return;
        int i = next;
        next = (next + 1) % icons.Length;
        flights[i] = new Flight { Age = -delay, From = from.Position, To = to, Live = true };
        if ((uint)i < (uint)images.Length) images[i].Sprite = gem ? gemSprite : moneySprite;
        icons[i].Position = from.Position;
        icons[i].LocalScale = Vector3.Zero;
        icons[i].GameObject.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < flights.Length; i++)
        {
            ref var f = ref flights[i];
            if (!f.Live) continue;
            f.Age += dt;
            if (f.Age < 0f)
            {
                // Waits beside the amount while it pops in.
                icons[i].LocalScale = new Vector3(Mathf.Clamp01(1f + f.Age / delay) * 1.3f);
                continue;
            }
            float u = Mathf.Clamp01(f.Age / duration);
            if (u >= 1f || f.To == null)
            {
                f.Live = false;
                icons[i].GameObject.SetActive(false);
                continue;
            }
            float e = u * u * (3f - 2f * u);
            var to = f.To.Position;
            var p = Vector3.Lerp(f.From, to, e);
            // A sideways bow so the icon is seen travelling, not jumping.
            float bow = 4f * u * (1f - u);
            p += new Vector3(bow * 0.18f * (to.Y - f.From.Y), 0f, 0f);
            icons[i].Position = p;
            icons[i].LocalScale = new Vector3(1.3f - 0.6f * e);
        }
    }
}
