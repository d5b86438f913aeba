using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The HUD's ad parts as the scene hands them out.</summary>
public sealed record AdHudRefs(OfferButton AutoClick, OfferButton Speed2x, OfferButton Income2x, Transform NoticeSpot, GameObject BannerBackdrop);

/// <summary>
/// The race HUD's ad parts: the three booster buttons in the offer column, the place and look of the
/// "not ready" notice, and the white backdrop under the banner.
/// </summary>
public static class AdHudBuilder
{
    static readonly Vector2 C = Kit.Center;

    /// <summary>Draw order of the notices' layer: over every pop-up and panel (the shared ones included), under the start notices.</summary>
    public const int NoticeSortOrder = PanelContext.SharedSortOrder + 3;

    /// <summary>A layer of its own for a view's notices: a notice answers a tap on whatever is open, so it shows over it.</summary>
    static Transform NoticeLayer(Game g, string name)
    {
        var root = new GameObject(g, name, ui: true);
        root.AddComponent(new Canvas { SortOrder = NoticeSortOrder });
        return root.Transform;
    }

    public static AdHudRefs Build(Game g, HudRefs hud, ManagerRefs managers)
    {
        var ui = hud.Ui;
        var column = ui.offerButtonsParent!.Transform;
        var rewards = managers.Rewards;
        var auto = Booster(g, column, "AutoClickOffer", "AUTO", Icons.Hand, Palette.ButtonOrange, HudBuilder.OfferSlotY(1), "auto_click", () => RewardManager.instance?.AutoClicker(false));
        var speed = Booster(g, column, "Speed2xOffer", "x2 SPEED", Icons.Speed, Palette.ButtonBlue, HudBuilder.OfferSlotY(2), "speed_up", () => RewardManager.instance?.Speed2X(false));
        var income = Booster(g, column, "Income2xOffer", "x2 CASH", Icons.Income, Palette.ButtonPurple, HudBuilder.OfferSlotY(3), "x2_income", () => RewardManager.instance?.Income2x(false));
        rewards.autoClickOfferButton = auto;
        rewards.speed2xOfferButton = speed;
        rewards.income2XOfferButton = income;
        rewards.autoClickerImage = auto.fillAmountImage;
        rewards.speed2XImage = speed.fillAmountImage;
        rewards.income2XImage = income.fillAmountImage;

        var notices = NoticeLayer(g, "RaceNotices");
        var spot = Kit.UI(g, "AdNotReadySpot", notices, C, new Vector2(0f, UIManager.NoticeY), Vector2.Zero);
        ui.notice?.Transform.SetParent(notices, false);
        managers.Ads.adNotReadyText = NoticeTemplate;
        managers.Ads.adNotReadyParent = spot.Transform;

        // The backdrop sits at the very bottom of the HUD, drawn before the buttons above it.
        var backdrop = Kit.UI(g, "BannerWhiteBox", hud.Menu.Transform, Kit.Bottom, Vector2.Zero, new Vector2(1080f, 62f), new Vector2(0.5f, 0f));
        Kit.Panel(backdrop, Color.White);
        backdrop.AddComponent(new BannerWhiteBoxFitter());
        backdrop.Transform.SetSiblingIndex(0);
        ui.bannerWhiteBoxForAndroid = backdrop;
        return new AdHudRefs(auto, speed, income, spot.Transform, backdrop);
    }

    /// <summary>The workshop HUD shows its own notice, in the same look.</summary>
    public static void AddWorkshopNotice(Game g, GearHudRefs gearHud, ManagerRefs managers)
    {
        var spot = Kit.UI(g, "AdNotReadySpot", NoticeLayer(g, "WorkshopNotices"), C, new Vector2(0f, 120f), Vector2.Zero);
        managers.Ads.adNotReadyTextForGearGame = NoticeTemplate;
        managers.Ads.adNotReadyParentForGearGame = spot.Transform;
    }

    /// <summary>
    /// Makes one booster: a face that takes the taps, a hidden countdown dial over it and a small
    /// advert badge in the corner. The offer type names the booster to the reward manager, while
    /// the callback starts it.
    /// </summary>
    static OfferButton Booster(Game g, Transform parent, string name, string title, string icon, Color color, float y, string offerType, Action offer)
    {
        var size = new Vector2(150f, 150f);
        var go = Kit.UI(g, name, parent, C, new Vector2(0f, y), size);
        var cg = Kit.Group(go);
        // The button's name goes into the sprite name, giving each booster a face sprite of its
        // own; it is also stored as the button's normal image.
        var faceSprite = new Sprite("offer_" + name, "rounded", color);
        var face = Kit.Fill(g, "Face", go.Transform);
        var img = Kit.Panel(face, Color.White, 30f, faceSprite, raycast: true);
        var button = go.AddComponent(new Button { TargetGraphic = img, Transition = SelectionTransition.None });
        Kit.Icon(g, "Icon", face.Transform, icon, C, new Vector2(0f, 14f), 78f);
        Kit.Label(g, "Title", face.Transform, title, 30f, Kit.Bottom, new Vector2(0f, 24f), new Vector2(150f, 36f));
        // The countdown: a dial over the face that empties while the booster runs.
        var fillGo = Kit.Fill(g, "Countdown", go.Transform, 6f);
        var fill = Kit.Panel(fillGo, new Color(1f, 1f, 1f, 0.9f), 69f, new Sprite("offer_running_" + name, "circle", Palette.Gold));
        // Starts full and, filled counter-clockwise, shrinks as the fill amount drops; it stays
        // hidden until a booster runs.
        fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Radial360; fill.FillAmount = 1f; fill.FillClockwise = false;
        fillGo.SetActive(false);
        var watch = Kit.Icon(g, "Watch", go.Transform, Icons.AdBadge, Kit.TopRight, new Vector2(-14f, -14f), 54f);
        var ob = go.AddComponent(new OfferButton
        {
            button = button, canvasGroup = cg, fillAmountImage = fill, watchSprite = watch.GameObject, offerType = offerType,
            normalButtonImg = faceSprite, isOffer = true, state = IncButton.State.Opened,
        });
        // The handler reads the OfferButton when tapped, so an unusable button ignores the tap.
        // Otherwise the offer type is reported first and the booster's own action follows.
        button.OnClick.AddListener(() =>
        {
            if (!ob.isUsable) return;
            RewardManager.instance?.OnClick_OfferButtons(offerType);
            offer();
        });
        ob.animator = Anims.Press(go);
        return ob;
    }

    /// <summary>The "not ready" notice: it rises and fades, then returns to the pool.</summary>
    static readonly Prefab NoticeTemplate = new("AdNotReady", game =>
    {
        var root = new GameObject(game, "AdNotReady", ui: true);
        Kit.Rect(root).SizeDelta = new Vector2(620f, 90f);
        var inner = Kit.UI(game, "Inner", root.Transform, C, Vector2.Zero, new Vector2(620f, 90f));
        var bg = Kit.Panel(inner, new Color(0.04f, 0.05f, 0.09f, 0.82f), 45f);
        var label = Kit.Label(game, "Text", inner.Transform, "Ad is not ready", 46f, C, Vector2.Zero, new Vector2(600f, 80f));
        var notice = root.AddComponent(new AdNotReadyNotice());
        var anim = inner.AddComponent(new Animator());
        anim.AddState(new AnimatorState("Show", 1.6f, false)
        {
            Sampler = (o, t) =>
            {
                float u = Mathf.Clamp01(t);
                o.Transform.LocalPosition = new Vector3(0f, 80f * u, 0f);
                float a = u < 0.7f ? 1f : 1f - (u - 0.7f) / 0.3f;
                bg.Color = bg.Color.WithAlpha(0.82f * a);
                label.Color = label.Color.WithAlpha(a);
            },
        }.AddEvent(1f, notice.AnimationEnded));
        return root;
    });
}
