using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>A label showing the frame rate averaged over <see cref="updateInterval"/>, coloured by how smooth it is.</summary>
public sealed class FPSGUIText : Behaviour
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public Text? txt;

    public static readonly Color Slow = new(1f, 0f, 0f), Middling = new(1f, 0.92f, 0.016f), Smooth = new(0f, 1f, 0f);

    // Frames are still drawn under an advert.
    protected override bool RunsWhileSuspended => true;

    protected override void Start()
    {
        txt = GetComponent<Text>();
        if (txt == null)
        {
            Game.Log.Info("UtilityFramesPerSecond needs a UI Text component!");
            Enabled = false;
            return;
        }
        timeleft = updateInterval;
    }

    protected override void Update()
    {
        // Real frame time: a paused game (time scale 0) still has a frame rate.
        float dt = Time.UnscaledDeltaTime;
        if (!(dt > 0f)) return;
        timeleft -= dt;
        accum += 1f / dt;
        frames++;
        if (timeleft > 0f) return;
        Show(accum / frames);
        timeleft = updateInterval;
        accum = 0f;
        frames = 0;
    }

    public void Show(float fps)
    {
        if (txt == null) return;
        txt.Value = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
        txt.Color = ColourFor(fps);
    }

    public static Color ColourFor(float fps) => fps < 10f ? Slow : fps < 30f ? Middling : Smooth;
}
