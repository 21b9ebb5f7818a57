/*
 * Turns the saved JSON text into a GameData plus a list of messages about what was refused. Read
 * first passes the bytes through MendBrokenTexts, then walks them with a single Utf8JsonReader
 * handed on by ref. ReadObject takes the names of an object one at a time and gives each value to
 * RootMember, UserMember or SettingMember, which check it and return an action that stores it.
 * ReadObject runs that action only when the value is known to be complete. This works because
 * every value handler leaves the reader on the last token of its value. The bytes and the problem
 * list live for one Read call and are shared by all its steps.
 */
using System.Text;
using System.Text.Json;

namespace Gravlo.Game;

/// <summary>What reading a stored record gave: the record (null when the text was not a JSON object) and every problem met.</summary>
public sealed record GameDataReadResult(GameData? Data, IReadOnlyList<string> Problems)
{
    /// <summary>
    /// Skipped unknown members add no problem, so a record that holds some can still count as
    /// clean.
    /// </summary>
    public bool IsClean => Data is not null && Problems.Count == 0;
}

/// <summary>
/// Reads the stored record member by member, so one bad member costs only itself: a member of the wrong type or
/// with an impossible value keeps its default, unknown members are skipped, and a text that breaks off keeps every
/// member read before the break. A member is taken only once the "," or "}" after it has been seen, so a number cut
/// short by a truncated file is never mistaken for a whole one.
/// </summary>
internal sealed class GameDataReader
{
    /// <summary>
    /// Called with the reader on the first token of a member's value; must leave it on the last
    /// one. Returns the action that stores the value, or null when there is nothing left to store.
    /// It is a delegate of its own because Action and Func cannot pass the reader by ref.
    /// </summary>
    delegate Action? MemberReader(string name, ref Utf8JsonReader reader);

    readonly List<string> _problems = new();
    /// <summary>
    /// The same array the reader runs over, so that Delimited can use the reader's byte count as an
    /// index into it.
    /// </summary>
    byte[] _bytes = Array.Empty<byte>();

    static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Does not throw for malformed JSON: the failure becomes a problem in the result. A null text
    /// is read as an empty one, which gives no record. Reading stops at the root object's closing
    /// brace.
    /// </summary>
    public static GameDataReadResult Read(string text)
    {
        var self = new GameDataReader();
        // Mending has to come before the reader is made, since the reader keeps to the array it is
        // given.
        self._bytes = self.MendBrokenTexts(Encoding.UTF8.GetBytes(text ?? ""));
        var reader = new Utf8JsonReader(self._bytes, Options);
        GameData? data = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                self._problems.Add("the stored text is not a JSON object");
                return new GameDataReadResult(null, self._problems);
            }
            // From here on the result carries a record, even if the very next token fails; what
            // was not read keeps the defaults set by GameData.
            data = new GameData();
            var d = data;
            self.ReadObject(ref reader, (string name, ref Utf8JsonReader r) => self.RootMember(d, name, ref r));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // A null record means the first token already failed. Otherwise the byte position
            // counts in the mended bytes, which can differ from the position in the stored text.
            self._problems.Add(data is null
                ? $"the stored text is not JSON ({e.Message})"
                : $"the stored text breaks off or is malformed after byte {reader.BytesConsumed} ({e.Message}); members before it are kept");
        }
        return new GameDataReadResult(data, self._problems);
    }

    /// <summary>
    /// A text with a broken escape (a "\q", a short "\u12", half of a surrogate pair) or a raw control character
    /// would stop the reader for good, and everything after it would look cut off. Such a text is replaced before
    /// reading: a value by null, so only its member falls back to the default, a member name by an empty one, so
    /// only that member is skipped.
    /// </summary>
    byte[] MendBrokenTexts(byte[] bytes)
    {
        List<(int Start, int End, bool IsName)>? broken = null;
        // Scanning bytes is enough: in UTF-8 the parts of a multi-byte character are all 0x80 or
        // above, so none can pass for a quote or a backslash.
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'"') continue;
            var start = i;
            var bad = false;
            var highPending = false;
            for (i++; i < bytes.Length && bytes[i] != (byte)'"'; i++)
            {
                var b = bytes[i];
                if (b < 0x20) { bad = true; continue; }
                if (b != (byte)'\\')
                {
                    bad |= highPending;
                    highPending = false;
                    continue;
                }
                if (i + 1 >= bytes.Length)
                {
                    // A backslash as the last byte means the text never closes; moving to the end
                    // makes the check after the loop see that.
                    i = bytes.Length;
                    break;
                }
                var e = bytes[++i];
                if (e == (byte)'u')
                {
                    if (i + 4 >= bytes.Length || !int.TryParse(Encoding.ASCII.GetString(bytes, i + 1, 4), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var unit))
                    {
                        bad = true;
                        continue;
                    }
                    i += 4;
                    if (unit is >= 0xD800 and <= 0xDBFF) { bad |= highPending; highPending = true; }
                    else if (unit is >= 0xDC00 and <= 0xDFFF) { bad |= !highPending; highPending = false; }
                    else { bad |= highPending; highPending = false; }
                    continue;
                }
                bad |= highPending || e is not ((byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t');
                highPending = false;
            }
            // A text that never closes is a cut-off record, which the reader already handles.
            if (i >= bytes.Length) break;
            bad |= highPending;
            if (!bad) continue;
            // A text followed by ":" after optional white space is a member name; any other is a
            // value.
            var next = i + 1;
            while (next < bytes.Length && bytes[next] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') next++;
            (broken ??= new()).Add((start, i, next < bytes.Length && bytes[next] == (byte)':'));
        }
        if (broken is null) return bytes;
        var mended = new List<byte>(bytes.Length);
        // Copies the stretches between the broken texts and puts the replacements in between.
        // {"Name":"a\qb","Level":3} becomes {"Name":null,"Level":3}: Name is then rejected and
        // Level is read as usual.
        var at = 0;
        foreach (var (start, end, isName) in broken)
        {
            mended.AddRange(bytes.AsSpan(at, start - at));
            mended.AddRange(isName ? "\"\""u8 : "null"u8);
            at = end + 1;
            _problems.Add($"a {(isName ? "member name" : "text")} with a broken escape at byte {start} was dropped");
        }
        mended.AddRange(bytes.AsSpan(at));
        return mended.ToArray();
    }

    /// <summary>
    /// Expects the reader on the opening brace and returns with it on the matching closing one. A
    /// name written twice ends with the last value that was accepted.
    /// </summary>
    void ReadObject(ref Utf8JsonReader r, MemberReader member)
    {
        Action? pending = null;
        while (true)
        {
            Next(ref r);
            // Reaching the next name or the closing brace proves the previous value was whole.
            // This serves values that Delimited could not confirm, such as one followed by a
            // comment.
            pending?.Invoke();
            pending = null;
            if (r.TokenType == JsonTokenType.EndObject) return;
            var name = r.GetString() ?? "";
            Next(ref r);
            pending = member(name, ref r);
            // Storing at once matters when the text ends right after the comma: in {"Level":3, the
            // next read throws, yet Level is already 3.
            if (pending is not null && Delimited(r.BytesConsumed))
            {
                pending();
                pending = null;
            }
        }
    }

    // True when the value just read is followed by a "," or "}": it was written out whole.
    bool Delimited(long at)
    {
        for (var i = (int)at; i < _bytes.Length; i++)
        {
            var b = _bytes[i];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') continue;
            return b is (byte)',' or (byte)'}';
        }
        return false;
    }

    /// <summary>
    /// Moves to the next token. Running out of tokens is thrown as an exception, which leaves all
    /// nested objects at once and is caught in Read.
    /// </summary>
    static void Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException("the text ends inside an object");
    }

    /// <summary>
    /// User and Setting are filled in place, so null is returned with nothing left to store. If the
    /// text breaks off inside User, the members already stored there remain.
    /// </summary>
    Action? RootMember(GameData data, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case nameof(GameData.User):
                if (!ExpectObject(name, ref r)) return null;
                var user = data.User;
                ReadObject(ref r, (string n, ref Utf8JsonReader rr) => UserMember(user, n, ref rr));
                return null;
            case nameof(GameData.Setting):
                if (!ExpectObject(name, ref r)) return null;
                var setting = data.Setting;
                ReadObject(ref r, (string n, ref Utf8JsonReader rr) => SettingMember(setting, n, ref rr));
                return null;
            default:
                r.Skip();
                return null;
        }
    }

    /// <summary>
    /// Each case copies the value into a local before building the action, because a lambda cannot
    /// capture the reader.
    /// </summary>
    Action? UserMember(GameData.UserData u, string name, ref Utf8JsonReader r)
    {
        const string o = "User";
        switch (name)
        {
            case nameof(u.Money): return Int(o, name, ref r, static v => v >= 0, v => u.Money = v);
            case nameof(u.Level): return Int(o, name, ref r, static v => v >= 1, v => u.Level = v);
            case nameof(u.KillCount): return Int(o, name, ref r, static v => v >= 0, v => u.KillCount = v);
            case nameof(u.Name):
                if (r.TokenType == JsonTokenType.String) { var s = r.GetString() ?? ""; return () => u.Name = s; }
                return Reject(o, name, ref r, "a text");
            case nameof(u.LastDailyRewardClaim): return Long(o, name, ref r, v => u.LastDailyRewardClaim = v);
            case nameof(u.LastFreeSpinTime): return Long(o, name, ref r, v => u.LastFreeSpinTime = v);
            case nameof(u.NumDailyReward): return Int(o, name, ref r, static v => v >= 0, v => u.NumDailyReward = v);
            case nameof(u.NumSpin): return Int(o, name, ref r, static v => v >= 0, v => u.NumSpin = v);
            // Stored as the enum's number; a number without a defined skin is rejected, as
            // CurrentBackpack does for backpacks.
            case nameof(u.CurrentSkin): return Int(o, name, ref r, static v => Enum.IsDefined((SKIN)v), v => u.CurrentSkin = (SKIN)v);
            case nameof(u.CurrentBackpack): return Int(o, name, ref r, static v => Enum.IsDefined((BACKPACK)v), v => u.CurrentBackpack = (BACKPACK)v);
            case nameof(u.SkinStatus): return IntList(o, name, ref r, v => u.SkinStatus = v);
            case nameof(u.BackPackStatus): return IntList(o, name, ref r, v => u.BackPackStatus = v);
            case nameof(u.SessionPlayed): return Int(o, name, ref r, static v => v >= 0, v => u.SessionPlayed = v);
            case nameof(u.PlayTime):
                // A number too large for a float, such as 1e50, can come back as infinity, hence
                // the finite check.
                if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out var f) && float.IsFinite(f) && f >= 0) return () => u.PlayTime = f;
                return Reject(o, name, ref r, "a number of seconds, 0 or more");
            case nameof(u.LastTimeLogOut):
                if (r.TokenType == JsonTokenType.String && r.TryGetDateTimeOffset(out var when)) return () => u.LastTimeLogOut = when;
                return Reject(o, name, ref r, "an ISO 8601 date and time");
            default:
                r.Skip();
                return null;
        }
    }

    Action? SettingMember(GameData.SettingData s, string name, ref Utf8JsonReader r)
    {
        const string o = "Setting";
        switch (name)
        {
            case nameof(s.Sound): return Int(o, name, ref r, static v => v is 0 or 1, v => s.Sound = v);
            case nameof(s.Haptic): return Int(o, name, ref r, static v => v is 0 or 1, v => s.Haptic = v);
            // Any whole number is accepted, because every value other than 1 selects the same
            // lower mode.
            case nameof(s.HighPerformance): return Int(o, name, ref r, static _ => true, v => s.HighPerformance = v);
            case nameof(s.EnablePN): return Bool(o, name, ref r, v => s.EnablePN = v);
            case nameof(s.RequestedPN): return Bool(o, name, ref r, v => s.RequestedPN = v);
            case nameof(s.Music): return Int(o, name, ref r, static v => v is 0 or 1, v => s.Music = v);
            case nameof(s.MusicVolume): return Int(o, name, ref r, static v => v is >= 0 and <= 100, v => s.MusicVolume = v);
            case nameof(s.SoundVolume): return Int(o, name, ref r, static v => v is >= 0 and <= 100, v => s.SoundVolume = v);
            case nameof(s.InterfaceScale): return Int(o, name, ref r, static v => Array.IndexOf(PlayerSettings.InterfaceScales, v) >= 0, v => s.InterfaceScale = v);
            case nameof(s.ReduceMotion): return Int(o, name, ref r, static v => v is 0 or 1, v => s.ReduceMotion = v);
            case nameof(s.AndroidPNIndexes):
                if (!ExpectObject(o + "." + name, ref r)) return null;
                // Entries gather in a separate map that replaces the default only when the whole
                // object has been read. A break inside it therefore loses all the ids, while a
                // single bad entry loses only itself.
                var map = new Dictionary<PushNotificationType, int>();
                ReadObject(ref r, (string key, ref Utf8JsonReader rr) =>
                {
                    // The key must match a name exactly, case included. Enum.Parse alone would
                    // also take "1" or a comma-separated combination.
                    if (Array.IndexOf(Enum.GetNames<PushNotificationType>(), key) >= 0
                        && rr.TokenType == JsonTokenType.Number && rr.TryGetInt32(out var id))
                    {
                        var type = Enum.Parse<PushNotificationType>(key);
                        return () => map[type] = id;
                    }
                    return Reject(o + "." + name, key, ref rr, "a notification kind with a whole-number id");
                });
                return () => s.AndroidPNIndexes = map;
            default:
                r.Skip();
                return null;
        }
    }

    bool ExpectObject(string name, ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.StartObject) return true;
        Reject("", name, ref r, "an object");
        return false;
    }

    /// <summary>
    /// Rejects decimals such as 5.5 and numbers beyond 32 bits such as 3000000000, as well as those
    /// that fail the caller's range test.
    /// </summary>
    Action? Int(string owner, string name, ref Utf8JsonReader r, Func<int, bool> valid, Action<int> set)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var v) && valid(v)) return () => set(v);
        return Reject(owner, name, ref r, "a possible whole number");
    }

    Action? Long(string owner, string name, ref Utf8JsonReader r, Action<long> set)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt64(out var v) && v >= 0) return () => set(v);
        return Reject(owner, name, ref r, "a time in seconds, 0 or more");
    }

    Action? Bool(string owner, string name, ref Utf8JsonReader r, Action<bool> set)
    {
        if (r.TokenType is JsonTokenType.True or JsonTokenType.False)
        {
            var v = r.TokenType == JsonTokenType.True;
            return () => set(v);
        }
        return Reject(owner, name, ref r, "true or false");
    }

    /// <summary>
    /// [1,"x",1] gives 1, 0, 1 and one problem. If the text ends inside the list, Next throws and
    /// the entries gathered so far are dropped with it.
    /// </summary>
    Action? IntList(string owner, string name, ref Utf8JsonReader r, Action<List<int>> set)
    {
        if (r.TokenType != JsonTokenType.StartArray) return Reject(owner, name, ref r, "a list of whole numbers");
        var list = new List<int>();
        var bad = 0;
        while (true)
        {
            Next(ref r);
            if (r.TokenType == JsonTokenType.EndArray) break;
            if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var v)) list.Add(v);
            else
            {
                // Keep the positions: an unreadable entry counts as locked rather than shifting the rest.
                r.Skip();
                list.Add(0);
                bad++;
            }
        }
        if (bad > 0) _problems.Add($"{owner}.{name}: {bad} unreadable entr{(bad == 1 ? "y" : "ies")} taken as 0");
        return () => set(list);
    }

    /// <summary>
    /// Reports the refused value and returns null, so that ReadObject stores nothing and a caller
    /// can return the result directly.
    /// </summary>
    Action? Reject(string owner, string name, ref Utf8JsonReader r, string expected)
    {
        // The kind is noted before Skip, which moves a list or object on to its closing token.
        // Without the Skip, ReadObject would take the value's contents for the next members.
        var what = r.TokenType switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "a list",
            JsonTokenType.String => "a text",
            JsonTokenType.Null => "null",
            JsonTokenType.True or JsonTokenType.False => "a true/false",
            _ => "an unusable number",
        };
        r.Skip();
        _problems.Add($"{(owner.Length > 0 ? owner + "." : "")}{name}: expected {expected}, found {what}; kept the default");
        return null;
    }
}
