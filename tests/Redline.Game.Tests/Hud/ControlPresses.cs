namespace Redline.GameTests.Hud;

/// <summary>What the key and pad tests share: a started race with money to spend, and presses counted per button.</summary>
static class ControlPresses
{
    /// <summary>A race under way past its tutorial, with diamonds to spare and the given saved values.</summary>
    public static RaceFixture Started(Action<PreferencesStore>? seed = null)
    {
        var f = new RaceFixture(p => { p.SetLong("totalDiamond", 1_000_000_000L); p.SetInt("tutorialAllCompleted", 1); seed?.Invoke(p); });
        f.StartLevel();
        f.Frames(30);
        return f;
    }

    /// <summary>A race started over pistons saved as "piston0=1 piston1=1".</summary>
    public static RaceFixture StartedWithPistons(string pistons) => Started(p =>
    {
        foreach (var kv in pistons.Split(' ', StringSplitOptions.RemoveEmptyEntries)) p.SetInt(kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
    });

    /// <summary>Counts the presses a button gets from now on.</summary>
    public static Func<int> Presses(GameObject? button)
    {
        Assert.NotNull(button);
        int n = 0;
        button.GetComponent<Button>()!.OnClick.AddListener(() => n++);
        return () => n;
    }

    /// <summary>The race's upgrade button named by a test row.</summary>
    public static GameObject UpgradeButton(UIManager ui, string name) => (name switch
    {
        "add" => ui.addButton,
        "speed" => ui.speedButton,
        "income" => ui.incomeButton,
        "merge" => ui.mergeButton,
        "car" => ui.carUpgradeButton,
        _ => throw new ArgumentException(name),
    })!.GameObject;

    /// <summary>Checks that <paramref name="press"/> presses the named upgrade button once and no other.</summary>
    public static void PressesOnly(RaceFixture f, string button, Action press)
    {
        var ui = f.Get<UIManager>();
        var all = new[] { "add", "speed", "income", "merge", "car" }.Select(b => Presses(UpgradeButton(ui, b))).ToArray();
        var mine = Presses(UpgradeButton(ui, button));

        press();

        Assert.Equal(1, mine());
        Assert.Equal(1, all.Sum(c => c()));
    }

    /// <summary>The pit button, or, until the scene has one, a plain stand-in wired as the scene would.</summary>
    public static GameObject PitButton(RaceFixture f)
    {
        var ui = f.Get<UIManager>();
        if (ui.pitButton == null)
            using (f.Game.Enter())
                ui.pitButton = Kit.Button(f.Game, "PitButton", ui.GameObject.Transform, Kit.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 100f), Color.White, "", 0f, () => { }).GameObject;
        return ui.pitButton;
    }
}
