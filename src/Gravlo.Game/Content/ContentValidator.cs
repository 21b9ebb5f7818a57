/*
 * Walks a whole content set and gathers every broken rule it finds as text, then throws one
 * exception listing them all, or returns quietly when there are none. Sections run independently:
 * a missing config, list or entry is noted and its own checks are skipped, so the rest is still
 * examined. Themes go through a helper that reports into the same list by way of a callback.
 */
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// Checks the authored content before the game uses it. Every rule is something the game code relies on, so a
/// broken entry stops start-up here, with its name, instead of failing later in the middle of a level.
/// </summary>
public static class ContentValidator
{

    public static void Validate(GameContentSet set)
    {
        var problems = new List<string>();
        // Only records the problem and does not stop the method, so code after a call must still
        // guard against the bad value, as the continue statements and else branches do.
        void Fail(string what) => problems.Add(what);

        var g = set.Game;
        if (g is null) Fail("game config: missing");
        else
        {
            if (g.UnlockSkinInterval <= 0) Fail($"game config: UnlockSkinInterval {g.UnlockSkinInterval} must be a positive number of levels");
            // Written as a negated comparison so that NaN is reported too: NaN > 0 is false, while
            // a plain "<= 0" test would let it through.
            if (!(g.PlayerSpeed > 0)) Fail($"game config: PlayerSpeed {g.PlayerSpeed} must be above 0");
            if (!(g.BotSpeed > 0)) Fail($"game config: BotSpeed {g.BotSpeed} must be above 0");
            if (g.dailyRewardInterval <= 0) Fail($"game config: dailyRewardInterval {g.dailyRewardInterval} must be above 0");
            if (g.freeSpinInterval <= 0) Fail($"game config: freeSpinInterval {g.freeSpinInterval} must be above 0");
            if (g.MaxOfflineRemindMinute < 0) Fail($"game config: MaxOfflineRemindMinute {g.MaxOfflineRemindMinute} must be 0 or more");
            // The rate and the maximum size matter only while the multiplier is switched on, so
            // other values are accepted when it is off.
            if (g.SizeMultiplier && !(g.SizeMultiplierRate >= 1f)) Fail($"game config: SizeMultiplierRate {g.SizeMultiplierRate} must be at least 1");
            if (g.SizeMultiplier && !(g.MaxSize >= 1f)) Fail($"game config: MaxSize {g.MaxSize} must be at least 1");
            if (g.Ranks is not { Count: > 0 }) Fail("game config: the rank ladder is empty");
            else
            {
                for (var i = 0; i < g.Ranks.Count; i++)
                {
                    var r = g.Ranks[i];
                    // Built before the null check, hence the null-conditional access.
                    var who = $"rank {i} '{r?.Text}'";
                    if (r is null) { Fail($"rank {i}: missing"); continue; }
                    if (string.IsNullOrWhiteSpace(r.Text)) Fail($"{who}: needs a title");
                    if (i == 0 && r.KillRequire != 0) Fail($"{who}: the first rank must need 0 knock-outs");
                    // Thresholds must rise strictly: 0, 5, 5 fails at rank 2. A missing previous
                    // rank has already been reported, so the comparison is skipped.
                    if (i > 0 && g.Ranks[i - 1] is { } prev && r.KillRequire <= prev.KillRequire)
                        Fail($"{who}: KillRequire {r.KillRequire} must be above the rank below ({prev.KillRequire})");
                }
            }
        }

        // An empty list passes here; only a null one fails.
        if (set.Themes is null) Fail("themes: missing");
        else
            for (var i = 0; i < set.Themes.Count; i++) CheckTheme(set.Themes[i], $"theme {i} '{set.Themes[i]?.Name}'", Fail);

        if (set.Levels is not { Count: > 0 }) Fail("levels: there must be at least one level");
        else
        {
            for (var i = 0; i < set.Levels.Count; i++)
            {
                var l = set.Levels[i];
                // Levels are numbered from 1 in messages, unlike the other lists, which show the
                // raw index.
                var who = $"level {i + 1}";
                if (l is null) { Fail($"{who}: missing"); continue; }
                // IsDefined catches numbers that match no enum member, which a cast or loaded data
                // can produce.
                if (!Enum.IsDefined(l.MapType) || l.MapType == MAP_TYPE.BONUS) Fail($"{who}: MapType {l.MapType} is not an ordinary map");
                if (l.BotAmount is < 1 or > 30) Fail($"{who}: BotAmount {l.BotAmount} must be between 1 and 30");
                // Zero is allowed here, unlike for BotAmount.
                if (l.FirstPassBotAmount is < 0 or > 30) Fail($"{who}: FirstPassBotAmount {l.FirstPassBotAmount} must be between 0 and 30");
                if (l.FirstCountDown is < CountDownDigits.Last or > CountDownDigits.Highest)
                    Fail($"{who}: FirstCountDown {l.FirstCountDown} must be between {CountDownDigits.Last} and {CountDownDigits.Highest}");
                // The negated range pattern also rejects NaN, which satisfies neither bound.
                if (l.BotPace is not (>= 0.3f and <= 1.5f)) Fail($"{who}: BotPace {l.BotPace} must be between 0.3 and 1.5");
                // Stickers are required only of a theme that a level uses; the theme check itself
                // accepts an empty list.
                if (l.Theme is null) Fail($"{who}: has no theme");
                else if (l.Theme.Stickers is not { Count: > 0 }) Fail($"{who}: theme '{l.Theme.Name}' has no stickers");
            }
        }

        var skinCount = Enum.GetValues<SKIN>().Length;
        if (set.Skins is null || set.Skins.Count != skinCount) Fail($"skins: there must be one per skin ({skinCount}), found {set.Skins?.Count ?? 0}");
        // Runs even when the count is wrong, so misplaced entries are named as well.
        if (set.Skins is not null)
            for (var i = 0; i < set.Skins.Count; i++)
            {
                var s = set.Skins[i];
                if (s is null) { Fail($"skin {i}: missing"); continue; }
                var who = $"skin {i} '{s.DisplayName}'";
                // The list index must equal the enum's number. Swapping entries 2 and 3 therefore
                // gives two problems, one for each.
                if ((int)s.ID != i) Fail($"{who}: is {s.ID} but entry {i} must be {(SKIN)i} (skins are listed in unlock order)");
                if (string.IsNullOrWhiteSpace(s.DisplayName)) Fail($"skin {i}: needs a name");
            }

        if (set.Backpacks is null) Fail("backpacks: missing");
        else
        {
            var seen = new HashSet<BACKPACK>();
            for (var i = 0; i < set.Backpacks.Count; i++)
            {
                var b = set.Backpacks[i];
                if (b is null) { Fail($"backpack {i}: missing"); continue; }
                var who = $"backpack {i} '{b.DisplayName}'";
                // An invalid ID never enters the set, so it is reported as invalid and not also as
                // a duplicate.
                if (b.ID == BACKPACK.NONE || !Enum.IsDefined(b.ID)) Fail($"{who}: {b.ID} is not a backpack");
                else if (!seen.Add(b.ID)) Fail($"{who}: {b.ID} is listed twice");
                if (string.IsNullOrWhiteSpace(b.DisplayName)) Fail($"backpack {i}: needs a name");
            }
        }

        if (set.Audio is null) Fail("sounds: missing");
        else
        {
            var types = new HashSet<TYPE_SOUND>();
            // Add returns false for a type already present, so the second and later entries are
            // reported, not the first.
            foreach (var s in set.Audio.ListSfx)
                if (!types.Add(s.m_typeSound)) Fail($"sound {s.m_typeSound}: listed twice");
            if (!types.Contains(TYPE_SOUND.BUTTON)) Fail("sounds: the BUTTON sound is missing (it is the fall-back for every other)");
        }

        if (set.Names is null || set.Names.Names.Count == 0) Fail("names: the list of display names is empty");
        else
            for (var i = 0; i < set.Names.Names.Count; i++)
                if (string.IsNullOrWhiteSpace(set.Names.Names[i])) Fail($"name {i}: is blank");

        // Thrown only after all sections have run, so one start-up shows the full list, one
        // indented line per problem.
        if (problems.Count > 0)
            throw new ContentException("the game's content is broken:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>
    /// The caller builds the label, which prefixes each message so that it points to the right
    /// theme.
    /// </summary>
    static void CheckTheme(ThemeConfig? t, string who, Action<string> fail)
    {
        if (t is null) { fail($"{who}: missing"); return; }
        if (string.IsNullOrWhiteSpace(t.Name)) fail($"{who}: needs a name");
        if (!Enum.IsDefined(t.CubeType)) fail($"{who}: CubeType {t.CubeType} is unknown");
        // A null list counts as empty, so the loop is simply skipped.
        var stickers = t.Stickers ?? new List<Sticker>();
        for (var i = 0; i < stickers.Count; i++)
        {
            var s = stickers[i];
            var sw = $"{who} sticker '{s.Name}'";
            if (string.IsNullOrWhiteSpace(s.Name)) fail($"{who} sticker {i}: needs a name");
            // Existence is tested first, so the picture is fetched only for a known id. Its theme
            // must equal the cube type's enum name exactly, including case.
            if (!Gravlo.Game.Content.Art.StickerArt.Exists(s.ArtId ?? "")) fail($"{sw}: has no picture called '{s.ArtId}'");
            else if (Gravlo.Game.Content.Art.StickerArt.Get(s.ArtId!).Theme != t.CubeType.ToString()) fail($"{sw}: its picture '{s.ArtId}' belongs to another theme");
            // Compares only with earlier stickers, so each clashing pair is reported once: three
            // stickers sharing a picture give three problems.
            for (var j = 0; j < i; j++)
                if (stickers[j].ArtId == s.ArtId) fail($"{sw}: uses the same picture as '{stickers[j].Name}'");
        }
    }
}
