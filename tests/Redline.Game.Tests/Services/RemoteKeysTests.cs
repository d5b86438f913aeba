/*
 * Guards the catalogue of remote settings, RemoteKeys, in two ways. The static check walks the IL
 * of the game's assembly through References and compares the fields and methods named there with
 * the catalogue, so it finds unused keys and settings read by a bare name. The other tests run the
 * keys: they read stored texts through Read to check ranges and defaults, then start a RaceFixture
 * to see which names a played game asks for and what values its components receive.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Redline.GameTests.Services;

public class RemoteKeysTests
{
    // Every IL opcode by its value, to walk method bodies instruction by instruction.
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// Gives the byte length of the operand that starts at the given position, just after the
    /// opcode. A switch holds a 4-byte count and then one 4-byte offset per target, so three
    /// targets take 4 + 4 * 3 = 16 bytes. The default of 4 covers tokens, long branches, 32-bit
    /// integers and 32-bit floats. A wrong size would make the walk read operand bytes as opcodes.
    /// </summary>
    static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    /// <summary>Every (method, field or method it names) in the game's compiled code, outside the catalogue's own types.</summary>
    static List<(MethodBase In, MemberInfo Named)> References()
    {
        var found = new List<(MethodBase, MemberInfo)>();
        var asm = typeof(RemoteKeys).Assembly;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in asm.GetTypes())
        {
            // The catalogue names its own fields when it fills them, and the key types call the
            // plain getters. Scanning them would make each key look used and report the permitted
            // calls.
            if (typeof(RemoteKey).IsAssignableFrom(type) || type == typeof(RemoteKeys)) continue;
            // DeclaredOnly keeps inherited methods out, so a method is walked at the type that
            // declares it and not again at each subclass.
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
                // Abstract and external methods have no IL body.
                if (il == null) continue;
                for (int i = 0; i < il.Length;)
                {
                    // Opcodes take one byte, or two when the first is 0xFE. The cast wraps to a
                    // negative short just as OpCode.Value does: FE 01 becomes 0xFE01, which is
                    // -511, the key held in the table.
                    short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
                    i += il[i] == 0xFE ? 2 : 1;
                    var op = OpCodesByValue[value];
                    if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod)
                    {
                        int token = BitConverter.ToInt32(il, i);
                        // A token inside generic code may refer to type parameters of its type or
                        // method, so their arguments are passed along to give it a context.
                        var named = op.OperandType == OperandType.InlineField
                            ? (MemberInfo?)method.Module.ResolveField(token, type.IsGenericType ? type.GetGenericArguments() : null, method.IsGenericMethod ? method.GetGenericArguments() : null)
                            : method.Module.ResolveMethod(token, type.IsGenericType ? type.GetGenericArguments() : null, method.IsGenericMethod ? method.GetGenericArguments() : null);
                        if (named != null) found.Add((method, named));
                    }
                    // Reading the token did not move i, so the operand is skipped here for matched
                    // and unmatched opcodes alike.
                    i += OperandSize(op, il, i);
                }
            }
        }
        return found;
    }

    [Fact]
    public void EveryKeyInTheCatalogueIsReadBySomeoneAndNothingReadsASettingByItsNameOutsideIt()
    {
        var refs = References();
        var fields = typeof(RemoteKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => typeof(RemoteKey).IsAssignableFrom(f.FieldType)).ToList();
        // Equal counts catch a key field that was added without being listed in All.
        Assert.Equal(RemoteKeys.All.Count, fields.Count);
        // Read: the field is loaded and one of its getters (or its default, for a field's initial value) is used.
        var loaded = refs.Where(r => r.Named.DeclaringType == typeof(RemoteKeys)).Select(r => r.Named.Name).ToHashSet();
        // A key counts as read once a scanned method names its field; what that method then does
        // with it is not followed.
        var unread = fields.Where(f => !loaded.Contains(f.Name)).Select(f => f.Name).ToList();
        Assert.True(unread.Count == 0, "never read: " + string.Join(", ", unread));
        // One known getter call must turn up, which shows that the walk resolves method tokens as
        // well as fields.
        Assert.Contains(refs, r => r.Named.DeclaringType == typeof(RemoteInt) && r.Named.Name == nameof(RemoteInt.Get));

        // The plain getters take any name: only the catalogue's keys may call them.
        var byName = refs.Where(r => r.Named.DeclaringType == typeof(RemoteConfig) && r.Named.Name.StartsWith("Get", StringComparison.Ordinal) && r.Named.Name != nameof(RemoteConfig.GetInstance))
            .Select(r => r.In.DeclaringType + "." + r.In.Name).Distinct().ToList();
        // GetInstance is left out of the search since it takes no setting name. RemoteConfig
        // itself is scanned, so a getter there that called another getter would be listed too.
        Assert.True(byName.Count == 0, "settings read by name outside the catalogue: " + string.Join(", ", byName));
    }

    [Fact]
    public void NamesAreUniqueAndEveryDefaultLiesInItsRange()
    {
        // The comparison is ordinal, so two names that differ only in case count as two keys.
        Assert.Equal(RemoteKeys.All.Count, RemoteKeys.All.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
        foreach (var key in RemoteKeys.All)
        {
            switch (key)
            {
                case RemoteInt i: Assert.InRange(i.Default, i.Min, i.Max); break;
                // The finiteness check adds to the range check, which an infinite default could
                // pass if the range itself ended at infinity.
                case RemoteFloat f: Assert.InRange(f.Default, f.Min, f.Max); Assert.True(float.IsFinite(f.Default), key.Name); break;
            }
            // With nothing set, every key reads its default.
            Assert.Equal(key.DefaultText, Read(key, new RemoteConfig()));
        }
        Assert.Same(RemoteKeys.SpawnDivisor, RemoteKeys.Find("spawnDivisor"));
        Assert.Null(RemoteKeys.Find("noSuchSetting"));
    }

    /// <summary>
    /// Brings the typed getters to one text form for comparison. Numbers use the invariant culture
    /// so that the machine's locale cannot change them, and booleans are written in lower case. A
    /// new kind of key needs its own arm here, or the tests that read it throw.
    /// </summary>
    static string Read(RemoteKey key, RemoteConfig rc) => key switch
    {
        RemoteInt i => i.Get(rc).ToString(System.Globalization.CultureInfo.InvariantCulture),
        RemoteFloat f => f.Get(rc).ToString(System.Globalization.CultureInfo.InvariantCulture),
        RemoteBool b => b.Get(rc) ? "true" : "false",
        RemoteText t => t.Get(rc),
        _ => throw new ArgumentException(key.Name),
    };

    /// <summary>
    /// Ends of a range are tested from both sides: loadGearScenetime takes 60 but answers 60.5 with
    /// its default 1.35, and tapTimeForGearTutorial refuses 0 but takes 0.01. The piston count is
    /// held to its ends instead, so 9 reads as 5 and -1 as 0.
    /// </summary>
    [Theory]
    // A range whose outside reads as the default, and one held to its ends.
    [InlineData("addGearOfferFiilingTime", "45", "45")]
    [InlineData("addGearOfferFiilingTime", "0", "120")]
    [InlineData("addGearOfferFiilingTime", "-5", "120")]
    [InlineData("bonusPistonCountForLevelStarted", "4", "4")]
    [InlineData("bonusPistonCountForLevelStarted", "9", "5")]
    [InlineData("bonusPistonCountForLevelStarted", "-1", "0")]
    [InlineData("saveBackupsKept", "0", "1")]
    [InlineData("loadGearScenetime", "60", "60")]
    [InlineData("loadGearScenetime", "60.5", "1.35")]
    [InlineData("loadGearScenetime", "-0.1", "1.35")]
    [InlineData("tapTimeForGearTutorial", "0", "3")]
    [InlineData("tapTimeForGearTutorial", "0.01", "0.01")]
    [InlineData("rateUsPanelTimer", "-1", "70")]
    [InlineData("rateUsPanelTimer", "1e30", "1E+30")]
    // Unreadable values read as the default; a key without a range takes any readable value.
    [InlineData("spawnDivisor", "Infinity", "5")]
    [InlineData("spawnDivisor", "-3.5", "-3.5")]
    [InlineData("maxSpeedLevel", "1.5", "19")]
    [InlineData("challengeActive", "FALSE", "false")]
    [InlineData("challengeActive", "0", "true")]
    [InlineData("GameData", "{}", "{}")]
    public void AValueIsTakenWithinTheKeysRange(string name, string stored, string read)
    {
        var rc = new RemoteConfig();
        rc.variables[name] = stored;
        Assert.Equal(read, Read(RemoteKeys.Find(name)!, rc));
    }

    [Fact]
    public void APlayedGameReadsOnlySettingsOfTheCatalogue()
    {
        // The fixture's callback hands this set to the config, which notes in it the names the
        // game asks for.
        var read = new HashSet<string>(StringComparer.Ordinal);
        using (var f = new RaceFixture(remote: rc => rc.keysRead = read))
        {
            using (f.Game.Enter()) AutoPlayer.Attach(f.Game);
            f.Run(10f);
        }
        // Without a minimum, the check below would also pass on an empty set, for instance if the
        // names were no longer noted.
        Assert.True(read.Count > 20, $"only {read.Count} settings were read");
        Assert.All(read, name => Assert.NotNull(RemoteKeys.Find(name)));
    }

    [Fact]
    public void ASettingOutsideItsRangeReachesTheGameAsTheDefault()
    {
        // The two negative times fall back to their defaults, while 12 for the piston count is
        // held to the upper end, SaveKeys.PistonSlots.
        using var f = new RaceFixture(remote: rc => { rc.variables["loadGearScenetime"] = "-4"; rc.variables["challengeTotalTime"] = "-1"; rc.variables["bonusPistonCountForLevelStarted"] = "12"; });
        f.Frames(1);
        Assert.Equal(1.35f, f.Get<GameChangeController>().loadGearScenetime);
        Assert.Equal(20f, f.Get<ChallengeManager>().challengeTotalTime);
        using (f.Game.Enter()) Assert.Equal(SaveKeys.PistonSlots, RewardManager.BonusPistonCount());
    }
}
