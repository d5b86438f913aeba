using System.Numerics;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// A small scene built from runtime pieces that exercises the drawing layer: a HUD with icons, a
/// rich-text level label, a button, a radial timer and a panel that slides and fades. It is the visual
/// fixture of the drawing tests, so its colours and layout stay put.
/// </summary>
public sealed class ShowcaseContent : IGameContent
{
    public const string ContentName = "showcase";
    public string Name => ContentName;

    /// <summary>Colours the screenshot test looks for in their regions.</summary>
    public static readonly Redline.Runtime.Color TopBarColor = new(0.13f, 0.16f, 0.24f, 0.92f);
    public static readonly Redline.Runtime.Color ButtonColor = new(1f, 0.55f, 0.1f);

    public void Install(Game game, LaunchOptions options)
    {
        game.Application.TargetFrameRate = 60;
        int index = game.Scenes.Register("Showcase", Build);
        game.Scenes.LoadNow(index);
    }

    static void Build(Game game)
    {
        game.Render.SkyTop = new Redline.Runtime.Color(0.33f, 0.6f, 0.96f);
        game.Render.SkyBottom = new Redline.Runtime.Color(0.8f, 0.92f, 1f);
        BuildHud(game);
    }

    static void BuildHud(Game game)
    {
        var canvasGo = new GameObject(game, "HUD", ui: true);
        canvasGo.AddComponent(new Canvas());
        var root = (RectTransform)canvasGo.Transform;

        // Top bar: balances and the level.
        var bar = Panel(game, root, "TopBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), new Vector2(0, 300), TopBarColor, 0);
        Icon(game, bar, "CoinIcon", "coin", new Vector2(0, 0.5f), new Vector2(70, 60), 96);
        Label(game, bar, "Money", "$1.25K", new Vector2(0, 0.5f), new Vector2(300, 60), new Vector2(260, 90), 64, TextAnchor.MiddleLeft);
        Icon(game, bar, "DiamondIcon", "diamond", new Vector2(1, 0.5f), new Vector2(-330, 60), 88);
        Label(game, bar, "Diamonds", "12.50", new Vector2(1, 0.5f), new Vector2(-150, 60), new Vector2(220, 90), 64, TextAnchor.MiddleLeft);
        var level = Label(game, bar, "Level", "关卡 <color=#FFD23F>1</color>", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(420, 100), 72, TextAnchor.MiddleCenter);
        level.Bold = true;

        // An icon strip: every named icon once, left to right, two rows.
        string[] names = ["gear", "settings", "hand", "lock", "play", "ad", "star", "vibration", "vibration_off", "sound_on",
                          "sound_off", "car", "nitro", "happy", "sad", "arrow", "close", "check", "plus", "piston"];
        for (int i = 0; i < names.Length; i++)
        {
            int col = i % 10, row = i / 10;
            var slot = Panel(game, root, "Slot_" + names[i], new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(75 + col * 103, -400 - row * 110), new Vector2(92, 92), new Redline.Runtime.Color(0.2f, 0.24f, 0.33f, 0.8f), 20);
            Icon(game, slot, names[i], names[i], new Vector2(0.5f, 0.5f), Vector2.Zero, 72);
        }

        // A radial timer and a rounded progress bar.
        var timerBack = Panel(game, root, "TimerBack", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-120, 250), new Vector2(150, 150), new Redline.Runtime.Color(0, 0, 0, 0.35f), 0);
        ((Image)timerBack.GameObject.GetComponent<Image>()!).Sprite = new Sprite("circle", "circle");
        var timer = Icon(game, timerBack, "Timer", "circle", new Vector2(0.5f, 0.5f), Vector2.Zero, 130);
        timer.Color = new Redline.Runtime.Color(0.3f, 0.9f, 0.45f);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigins.RadialTop;
        timer.GameObject.AddComponent(new FillCycler { Period = 4f });

        var progressBack = Panel(game, root, "ProgressBack", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -650), new Vector2(800, 50), new Redline.Runtime.Color(0, 0, 0, 0.35f), 25);
        var fill = Panel(game, progressBack, "ProgressFill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Redline.Runtime.Color(1f, 0.82f, 0.2f), 25);
        var fillImage = fill.GameObject.GetComponent<Image>()!;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0.62f;

        // The button along the bottom.
        var button = Panel(game, root, "MergeButton", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(560, 190), ButtonColor, 40);
        button.GameObject.AddComponent(new Button());
        Icon(game, button, "PistonIcon", "piston", new Vector2(0, 0.5f), new Vector2(90, 0), 120);
        Label(game, button, "Caption", "合并活塞 <size=70%><color=#FFF3C4>$100</color></size>", new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(420, 150), 68, TextAnchor.MiddleCenter);

        // A panel that slides in and out and fades with its canvas group.
        var slide = Panel(game, root, "OfferPanel", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(260, -150), new Vector2(440, 260), new Redline.Runtime.Color(0.18f, 0.55f, 0.95f), 36);
        slide.GameObject.AddComponent(new CanvasGroup());
        var offer = Label(game, slide, "OfferText", "自动点击 30秒", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(400, 90), 56, TextAnchor.MiddleCenter);
        offer.Wrap = true;
        Icon(game, slide, "OfferAd", "ad", new Vector2(0.5f, 0.5f), new Vector2(0, -60), 90);
        slide.GameObject.AddComponent(new SlideAndFade { Distance = 140f, Period = 3f });
    }

    static RectTransform Panel(Game game, RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Redline.Runtime.Color color, float radius)
    {
        var go = new GameObject(game, name, ui: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(anchorMin, anchorMax);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var image = go.AddComponent(new Image { Color = color, CornerRadius = radius });
        image.RaycastTarget = true;
        return rt;
    }

    static Image Icon(Game game, RectTransform parent, string name, string shape, Vector2 anchor, Vector2 position, float size)
    {
        var go = new GameObject(game, name, ui: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = position;
        var image = go.AddComponent(new Image { Sprite = new Sprite(shape, shape), PreserveAspect = true });
        image.RaycastTarget = false;
        return image;
    }

    static Text Label(Game game, RectTransform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var go = new GameObject(game, name, ui: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var label = go.AddComponent(new Text { Value = text, FontSize = fontSize, Alignment = alignment, Color = Redline.Runtime.Color.White });
        label.RaycastTarget = false;
        return label;
    }
}

/// <summary>Runs an image's fill from empty to full over and over.</summary>
public sealed class FillCycler : Behaviour
{
    public float Period { get; set; } = 3f;
    Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image == null || Period <= 0f) return;
        image.FillAmount = (float)(Time.TimeAsDouble % Period / Period);
    }
}

/// <summary>Moves a panel back and forth along x and fades its canvas group with it.</summary>
public sealed class SlideAndFade : Behaviour
{
    public float Distance { get; set; } = 100f;
    public float Period { get; set; } = 3f;
    RectTransform? rect;
    CanvasGroup? group;
    Vector2 origin;

    protected override void Awake()
    {
        rect = Transform as RectTransform;
        group = GetComponent<CanvasGroup>();
        if (rect != null) origin = rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (rect == null || Period <= 0f) return;
        float phase = (float)(Time.TimeAsDouble % Period / Period);
        float s = 0.5f - 0.5f * MathF.Cos(phase * MathF.PI * 2f);      // 0 → 1 → 0, eased at both ends
        rect.AnchoredPosition = origin + new Vector2(Distance * s, 0f);
        if (group != null) group.Alpha = 0.35f + 0.65f * s;
    }
}
