using System.Text.Json;

namespace Gravlo.Engine.Storage;

/// <summary>
/// Reads the members of a JSON object written by hand or by an older build, the way the preference store does: a
/// key written twice keeps its last value, and a key that cannot be read as text (a lone surrogate escape such as
/// "\uDFAA") costs only its own member.
/// </summary>
public static class JsonMembers
{
    static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        // Deep nesting in one member is that member's problem, not the whole file's: the reader walks it without
        // recursion, and no member of ours is ever read past its top level.
        MaxDepth = MaxDepth,
    };

    /// <summary>How deep a file's nesting may go before the whole file counts as damaged.</summary>
    public const int MaxDepth = 100_000;

    /// <summary>What <see cref="Read"/> found.</summary>
    public sealed class Members
    {
        /// <summary>The members by name (case-sensitive); each value is a copy that outlives the document.</summary>
        public Dictionary<string, JsonElement> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>Keys that appeared more than once (the last was kept).</summary>
        public List<string> Repeated { get; } = new();

        /// <summary>How many members were dropped because their key could not be read.</summary>
        public int UnreadableKeys { get; set; }
    }

    /// <summary>
    /// The top-level members of <paramref name="text"/>. Throws <see cref="JsonException"/> when the text is not JSON
    /// and <see cref="FormatException"/> when its top level is not an object; nothing else.
    /// </summary>
    public static Members Read(string text)
    {
        using var doc = JsonDocument.Parse(text, Options);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException($"the top level must be a JSON object, not {Describe(doc.RootElement.ValueKind)}");
        var found = new Members();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException)
            {
                found.UnreadableKeys++;
                continue;
            }
            if (found.Values.ContainsKey(name)) found.Repeated.Add(name);
            found.Values[name] = p.Value.Clone();
        }
        return found;
    }

    /// <summary>A string value, or null when the element is not a string or holds a lone surrogate.</summary>
    public static string? String(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A JSON kind in the words the log uses.</summary>
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => "null",
    };
}
