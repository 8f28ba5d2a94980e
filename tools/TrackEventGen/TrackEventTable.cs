/*
 * Reads the tracking table line by line into kind and event rows, then checks the events against
 * their kinds. An unindented line opens a kind, event or template, and the indented lines after it
 * fill whichever is open. References only look backwards: a kind stands above its events, a
 * template above its includes, and an event above those that copy it with "like". Rows keep their
 * line numbers, so the checks at the end can still point into the table.
 */
using System.Globalization;

namespace TrackEventGen;

/// <summary>
/// The typed tracking events as one table: the base kinds with their keys and the named events with their
/// fixed fields, properties and nested enums. Parsing checks every property against its kind, so a slip in
/// the table fails here and not on the wire.
/// </summary>
public sealed class TrackEventTable
{
    /// <summary>
    /// Relative to the repository root, with the caller adding the root. It also begins the message
    /// of each error made by Error.
    /// </summary>
    public const string TablePath = "src/Kit/Track/Events/track-events.table";

    private TrackEventTable(IReadOnlyList<KindRow> kinds, IReadOnlyList<EventRow> events)
    {
        Kinds = kinds;
        Events = events;
    }

    public IReadOnlyList<KindRow> Kinds { get; }

    public IReadOnlyList<EventRow> Events { get; }

    /// <summary>
    /// Throws InvalidOperationException unless exactly one kind has this class.
    /// </summary>
    public KindRow Kind(string className) => Kinds.Single(k => k.Class == className);

    public static TrackEventTable Parse(string text)
    {
        var kinds = new List<KindRow>();
        var events = new List<EventRow>();
        // Template lines wait here as split words with their own line numbers, so an error in one
        // points at the template and not at the include that used it.
        var templates = new Dictionary<string, List<(int Line, string[] Words)>>(StringComparer.Ordinal);
        KindRow? kind = null;
        EventRow? ev = null;
        List<(int, string[])>? template = null;

        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            // A # begins a comment only at the start of the line or after white space, which lets
            // the word "enum#" through whole.
            var content = (hash == 0 || (hash > 0 && char.IsWhiteSpace(line[hash - 1])) ? line[..hash] : line).Trim();
            if (content.Length == 0)
            {
                continue;
            }

            var words = content.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // line[0] exists because blank lines were skipped above. One leading space or tab is
            // enough to count as indented; the depth has no meaning.
            var indented = char.IsWhiteSpace(line[0]);
            if (!indented)
            {
                // Each unindented row closes the open kind or event. A template stays open until
                // "end", and any other unindented row before that is an error.
                kind = null;
                ev = null;
                if (template is not null && words[0] != "end")
                {
                    throw Error(lineNumber, "a template needs its \"end\" line");
                }

                switch (words[0])
                {
                    case "kind":
                        Expect(words, 2, 3, lineNumber);
                        // The optional third word must be exactly the flag: Flag throws on any
                        // other word, so a misspelt flag can't pass as false.
                        kind = new KindRow(words[1], words.Length == 3 && Flag(words[2], "noDeviceTs", lineNumber));
                        kinds.Add(kind);
                        break;
                    case "event":
                        Expect(words, 5, 6, lineNumber);
                        // Searches only the kinds read so far, so an event above its kind fails as
                        // unknown.
                        var eventKind = kinds.SingleOrDefault(k => k.Class == words[4])
                            ?? throw Error(lineNumber, "unknown kind " + words[4]);
                        // Word order is: event, class, event name, version, kind class, then
                        // optionally "hand".
                        ev = new EventRow(words[1], words[2], words[3], eventKind, words.Length == 6 && Flag(words[5], "hand", lineNumber), lineNumber);
                        events.Add(ev);
                        break;
                    case "template":
                        Expect(words, 2, 2, lineNumber);
                        template = [];
                        // Add throws ArgumentException when the name is already taken.
                        templates.Add(words[1], template);
                        break;
                    case "end":
                        if (template is null)
                        {
                            throw Error(lineNumber, "\"end\" outside a template");
                        }

                        template = null;
                        break;
                    default:
                        throw Error(lineNumber, "unknown row " + words[0]);
                }

                continue;
            }

            if (template is not null)
            {
                // Stored without a look at the content. The words are first interpreted when an
                // include replays them, because an enum or property needs an event to belong to.
                template.Add((lineNumber, words));
            }
            else if (kind is not null)
            {
                Expect(words, 4, 4, lineNumber);
                // A key line is key, property, type and written rule, for example "kingdom Kingdom
                // text whenSet".
                kind.Keys.Add(new KindKey(words[0], words[1], ParseKeyType(words[2], lineNumber), ParseWritten(words[3], lineNumber)));
            }
            else if (ev is not null)
            {
                if (words[0] == "include")
                {
                    Expect(words, 2, 2, lineNumber);
                    if (!templates.TryGetValue(words[1], out var lines2))
                    {
                        throw Error(lineNumber, "unknown template " + words[1]);
                    }

                    // The lines act as if typed into this event. Includes don't nest: a line
                    // "include X" inside a template reaches EventLine as an ordinary property and
                    // fails its three-word check.
                    foreach (var (templateLine, templateWords) in lines2)
                    {
                        EventLine(ev, templateWords, templateLine, events);
                    }
                }
                else
                {
                    EventLine(ev, words, lineNumber, events);
                }
            }
            else
            {
                throw Error(lineNumber, "an indented line outside a kind, event or template");
            }
        }

        // Waits until the whole table is read, since a property may name an enum that its event
        // declares further down.
        foreach (var row in events)
        {
            row.Validate();
        }

        return new TrackEventTable(kinds, events);
    }

    private static void EventLine(EventRow ev, string[] words, int lineNumber, List<EventRow> events)
    {
        switch (words[0])
        {
            case "=":
                Expect(words, 3, 3, lineNumber);
                ev.Fixed.Add(new FixedField(words[1], words[2], lineNumber));
                break;
            case "like":
                Expect(words, 2, 2, lineNumber);
                // Finds only events already begun above. Properties and enums are copied, fixed
                // fields are not, so an event repeats any "=" lines it needs. The copied
                // properties keep their original line numbers, and later errors about them point
                // there.
                var other = events.SingleOrDefault(e => e.Class == words[1]) ?? throw Error(lineNumber, "unknown event " + words[1]);
                ev.Properties.AddRange(other.Properties);
                ev.Enums.AddRange(other.Enums);
                break;
            case "enum":
            case "enum#":
                ev.Enums.Add(ParseEnum(words, lineNumber));
                break;
            default:
                Expect(words, 3, 3, lineNumber);
                // Name, type and key are taken as they come; Validate decides whether the type
                // exists and fits the key.
                ev.Properties.Add(new EventProperty(words[0], words[1], words[2], lineNumber));
                break;
        }
    }

    private static EnumDef ParseEnum(string[] words, int lineNumber)
    {
        // At least one member is required, which is what lets EnumDef.Default read Members[0].
        if (words.Length < 3)
        {
            throw Error(lineNumber, "an enum needs a name and members");
        }

        var numeric = words[0] == "enum#";
        var members = new List<EnumMember>();
        foreach (var word in words.Skip(2))
        {
            // Splits at the first "=". "Won" gives name and text "Won"; "Won=win" gives name "Won"
            // and text "win"; under "enum#", "Won=3" gives text "3" and number 3.
            var eq = word.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? word : word[..eq];
            var text = eq < 0 ? word : word[(eq + 1)..];
            long? number = null;
            if (numeric)
            {
                // Only digits with an optional leading sign pass, so "-1" is accepted and "1,000"
                // is refused, whatever the machine's culture.
                if (eq < 0 || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
                {
                    throw Error(lineNumber, "a numeric enum member needs =<number>: " + word);
                }

                number = parsed;
            }

            members.Add(new EnumMember(name, text, number));
        }

        return new EnumDef(words[1], numeric, members);
    }

    private static KeyType ParseKeyType(string word, int line) => word switch
    {
        "text" => KeyType.Text,
        "long" => KeyType.Long,
        "double" => KeyType.Double,
        "bool" => KeyType.Bool,
        "longs" => KeyType.Longs,
        _ => throw Error(line, "unknown key type " + word),
    };

    private static Written ParseWritten(string word, int line) => word switch
    {
        "whenSet" => Written.WhenSet,
        "unlessNull" => Written.UnlessNull,
        "unlessEmpty" => Written.UnlessEmpty,
        _ => throw Error(line, "unknown written rule " + word),
    };

    /// <summary>
    /// Returns true or throws, never false. Callers test the word count first, so an absent flag
    /// doesn't get here.
    /// </summary>
    private static bool Flag(string word, string expected, int line) =>
        word == expected ? true : throw Error(line, "expected \"" + expected + "\", found " + word);

    /// <summary>
    /// Both bounds are inclusive and count the row's leading keyword where it has one.
    /// </summary>
    private static void Expect(string[] words, int min, int max, int line)
    {
        if (words.Length < min || words.Length > max)
        {
            throw Error(line, string.Format(CultureInfo.InvariantCulture, "expected {0} to {1} words, found {2}", min, max, words.Length));
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions
    /// after ?? and in switch arms.
    /// </summary>
    internal static FormatException Error(int line, string message) =>
        new(string.Format(CultureInfo.InvariantCulture, "{0} line {1}: {2}", TablePath, line, message));
}

public enum KeyType
{
    Text,
    Long,
    Double,
    Bool,
    Longs,
}

public enum Written
{
    WhenSet,
    UnlessNull,
    UnlessEmpty,
}

public sealed record KindKey(string Key, string Property, KeyType Type, Written Written);

/// <summary>
/// Parse lists the row before reading its key lines, so Keys fills up afterwards.
/// </summary>
public sealed class KindRow(string className, bool noDeviceTs)
{
    public string Class { get; } = className;

    /// <summary>The kind has no "clientDeviceTs" field; the builder supplies the key at each build.</summary>
    public bool NoDeviceTs { get; } = noDeviceTs;

    public List<KindKey> Keys { get; } = [];

    /// <summary>
    /// Null when the kind lacks the key, which Validate turns into an error. The match is
    /// case-sensitive, and a key listed twice makes the lookup throw.
    /// </summary>
    public KindKey? Key(string key) => Keys.SingleOrDefault(k => k.Key == key);
}

public sealed record FixedField(string Key, string Text, int Line);

/// <summary>
/// Number is set only for members of an "enum#"; Text then holds the digits as written in the
/// table.
/// </summary>
public sealed record EnumMember(string Name, string Text, long? Number);

public sealed record EnumDef(string Name, bool Numeric, List<EnumMember> Members)
{
    /// <summary>What an undefined value sends: always what value 0 sends.</summary>
    public EnumMember Default => Members[0];
}

/// <summary>How a property's value reaches its key.</summary>
public enum Conversion
{
    Direct,
    /// <summary>
    /// The property is a decimal but its key must be a text; Validate refuses it on a double key.
    /// </summary>
    DecimalText,
    NestedEnum,
    /// <summary>
    /// Goes to a long key, where NestedEnum goes to a text key.
    /// </summary>
    NumericEnum,
    GuildSource,
    GuildEnvironment,

    /// <summary>A text for "kingdom" when the analytics service made the event, else for "phylum" with "kingdom" unset.</summary>
    Action,
}

public sealed class EventProperty(string name, string type, string key, int line)
{
    public string Name { get; } = name;

    public string Type { get; } = type;

    public string Key { get; } = key;

    public int Line { get; } = line;
}

public sealed class EventRow(string className, string eventName, string version, KindRow kind, bool hand, int line)
{
    public string Class { get; } = className;

    public string EventName { get; } = eventName;

    public string Version { get; } = version;

    public KindRow Kind { get; } = kind;

    /// <summary>Written by hand; the table lists its regular properties for the tests.</summary>
    public bool Hand { get; } = hand;

    public int Line { get; } = line;

    public List<FixedField> Fixed { get; } = [];

    public List<EventProperty> Properties { get; } = [];

    public List<EnumDef> Enums { get; } = [];

    /// <summary>
    /// Null when the event has no such enum. Two of one name, say one copied by "like" and one
    /// declared again, make the lookup throw.
    /// </summary>
    public EnumDef? Enum(string name) => Enums.SingleOrDefault(e => e.Name == name);

    /// <summary>An action property makes the event's constructor take whether the analytics service made it.</summary>
    public bool HasAction => Properties.Any(p => ConversionOf(p) == Conversion.Action);

    /// <summary>
    /// A type that is no known word is taken for an enum, and an undeclared name would come out as
    /// NestedEnum. Validate rejects such names, so after Parse that result does mean a declared
    /// text enum.
    /// </summary>
    public Conversion ConversionOf(EventProperty property) => property.Type switch
    {
        "text" or "long" or "double" or "bool" or "longs" => Conversion.Direct,
        "decimal" => Conversion.DecimalText,
        "guild:Source" => Conversion.GuildSource,
        "guild:Environment" => Conversion.GuildEnvironment,
        "action" => Conversion.Action,
        _ => Enum(property.Type)?.Numeric == true ? Conversion.NumericEnum : Conversion.NestedEnum,
    };

    internal void Validate()
    {
        // Cuts the first nine characters off the kind's class and lowercases the rest:
        // "YelmTrackGuild" requires names that begin with "guild.". The dot keeps "guilds.join"
        // from passing.
        if (!EventName.StartsWith(Kind.Class["YelmTrack".Length..].ToLowerInvariant() + ".", StringComparison.Ordinal))
        {
            throw TrackEventTable.Error(Line, "event name " + EventName + " does not start with its kind's name");
        }

        foreach (var field in Fixed)
        {
            var key = Kind.Key(field.Key) ?? throw TrackEventTable.Error(field.Line, "no key " + field.Key + " in " + Kind.Class);
            // A fixed value is held as a string, so it can only go to a text key.
            if (key.Type != KeyType.Text)
            {
                throw TrackEventTable.Error(field.Line, "fixed field " + field.Key + " is not a text");
            }
        }

        // Covers the properties that came through "like" and "include" too, so redeclaring a
        // copied one is caught here.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in Properties)
        {
            if (!names.Add(property.Name))
            {
                throw TrackEventTable.Error(property.Line, "property " + property.Name + " twice in " + Class);
            }

            var key = Kind.Key(property.Key) ?? throw TrackEventTable.Error(property.Line, "no key " + property.Key + " in " + Kind.Class);
            // Works out the key type that this property type must meet. An enum needs a long key
            // when numeric and a text key otherwise; a name that is neither a known word nor an
            // enum of this event throws.
            var needed = property.Type switch
            {
                "long" => KeyType.Long,
                "double" => KeyType.Double,
                "bool" => KeyType.Bool,
                "longs" => KeyType.Longs,
                "text" or "decimal" or "guild:Source" or "guild:Environment" or "action" => KeyType.Text,
                _ => Enum(property.Type) is { } e
                    ? (e.Numeric ? KeyType.Long : KeyType.Text)
                    : throw TrackEventTable.Error(property.Line, "unknown type " + property.Type),
            };

            if (key.Type != needed)
            {
                throw TrackEventTable.Error(property.Line, property.Name + " does not fit key " + property.Key);
            }

            // The check above already proved that kingdom is a text here, so only phylum still
            // needs its type tested. The pattern also fails when the kind has no phylum key.
            if (property.Type == "action" && (property.Key != "kingdom" || Kind.Key("phylum") is not { Type: KeyType.Text }))
            {
                throw TrackEventTable.Error(property.Line, "an action goes to kingdom, or else phylum, of a kind that has both");
            }
        }
    }
}
