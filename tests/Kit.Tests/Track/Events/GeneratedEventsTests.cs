/*
 * Proves the table, the committed source and the compiled classes agree, in three steps. The
 * generator's output is compared with the files on disk, the compiled types are counted and
 * matched by name, and each named event is then created by reflection, filled, built and compared
 * with its row. For that last step Sample yields both the value to set and the value expected on
 * the wire, and WireText turns the expected values into text by the kind's key order and written
 * rules. A new conversion or key type in the table must be taught to these two helpers as well.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Quorvel.Drak.Services.Track;
using TrackEventGen;

namespace Kit.Tests.Track.Events;

/// <summary>
/// The family against its table: the committed code is what the generator makes of the table, there are 98
/// named events, and every one of them sends what its row says. The expected wire text is built here from
/// the row alone, not by the generated code.
/// </summary>
public sealed partial class GeneratedEventsTests
{
    private static readonly Assembly Kit = typeof(YelmTrackEvent).Assembly;

    public static TheoryData<string> EventClasses()
    {
        var data = new TheoryData<string>();
        foreach (var row in EventTable.Table.Events)
        {
            data.Add(row.Class);
        }

        return data;
    }

    [Fact]
    public void The_committed_files_are_what_the_table_generates()
    {
        var generated = TrackEventSource.Generate(EventTable.Table);
        foreach (var (path, text) in generated)
        {
            var file = Path.Combine(EventTable.Root, path);
            Assert.True(File.Exists(file), path + " is missing; run: dotnet run --project tools/TrackEventGen");
            // The match is exact, so a hand edit to a generated file fails even if it only changes
            // white space.
            Assert.True(File.ReadAllText(file) == text, path + " differs from its table row; run: dotnet run --project tools/TrackEventGen");
        }

        // This is the opposite direction: a generated file left behind after its row was removed
        // is found here. Paths are turned to forward slashes so that they match the generator's
        // keys on Windows too.
        var committed = new[] { TrackEventSource.KindsFolder, TrackEventSource.NamedFolder }
            .SelectMany(folder => Directory.GetFiles(Path.Combine(EventTable.Root, folder), "*.g.cs"))
            .Select(f => Path.GetRelativePath(EventTable.Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Assert.Equal(generated.Select(f => f.Key).Order(StringComparer.Ordinal), committed);
    }

    [Fact]
    public void There_are_ten_kinds_and_ninety_eight_named_events()
    {
        var family = Kit.GetTypes().Where(t => t.IsSubclassOf(typeof(YelmTrackEvent)) && !t.IsAbstract).ToArray();
        // A named event is told from a kind by its public constant EventName, so the two groups
        // add up to the family: 10 + 98 = 108.
        var named = family.Where(t => t.GetField("EventName") is { IsLiteral: true }).ToArray();

        Assert.Equal(10, EventTable.Table.Kinds.Count);
        Assert.Equal(98, EventTable.Table.Events.Count);
        Assert.Equal(108, family.Length);
        Assert.Equal(
            EventTable.Table.Events.Select(e => e.Class).Order(StringComparer.Ordinal),
            named.Select(t => t.Name).Order(StringComparer.Ordinal));
        Assert.Equal(
            EventTable.Table.Kinds.Select(k => k.Class).Order(StringComparer.Ordinal),
            family.Except(named).Select(t => t.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(EventClasses))]
    public void Every_event_sends_what_its_row_says(string className)
    {
        var row = EventTable.Table.Events.Single(e => e.Class == className);
        var type = Kit.GetType("Quorvel.Drak.Services.Track." + className)!;

        Assert.Equal(row.EventName, type.GetField("EventName")!.GetRawConstantValue());
        Assert.Equal(row.Version, type.GetField("EventVersion")!.GetRawConstantValue());
        // For an ordinary row the public properties, inherited ones included, must be exactly
        // those listed. A row marked Hand may have more, so there only the listed ones are
        // required to exist.
        Assert.Equal(
            row.Properties.Select(p => p.Name).Order(StringComparer.Ordinal),
            type.GetProperties().Where(p => row.Hand ? row.Properties.Any(r => r.Name == p.Name) : true).Select(p => p.Name).Order(StringComparer.Ordinal));

        // Every property set to a value of its own, then to values that fall back or are empty, then nothing set.
        foreach (var mode in new[] { Fill.Distinct, Fill.OutOfRangeOrEmpty, Fill.Nothing })
        {
            // The window opens before the event is made and closes after it is built, so it holds
            // a time stamped at either moment.
            var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            var ev = (YelmTrackEvent)Activator.CreateInstance(type)!;
            var expected = new Dictionary<string, object?>(StringComparer.Ordinal);
            // Fixed texts go in first, so a property that writes to the same key replaces the
            // expectation.
            foreach (var field in row.Fixed)
            {
                expected[field.Key] = field.Text;
            }

            if (mode != Fill.Nothing)
            {
                for (var i = 0; i < row.Properties.Count; i++)
                {
                    var property = row.Properties[i];
                    var (value, wire) = Sample(row, property, type, i, mode);
                    type.GetProperty(property.Name)!.SetValue(ev, value);
                    // This conversion does not use the property's own key, and the null kingdom
                    // makes WireText leave that key out.
                    if (row.ConversionOf(property) == Conversion.Action)
                    {
                        // Made without the analytics service: the action is the phylum's, the kingdom none.
                        expected["kingdom"] = null;
                        expected["phylum"] = wire;
                    }
                    else
                    {
                        expected[property.Key] = wire;
                    }
                }
            }

            var built = ev.ToTrackEvent() as TrackEvent;
            var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

            Assert.NotNull(built);
            Assert.Equal((row.EventName, row.Version, false), (built.EventName, built.EventVersion, built.HighPriority));
            var data = built.SerializeData();
            // If the text has no device time, the group is empty and the parse throws, so an event
            // without one fails.
            var deviceTs = long.Parse(DeviceTs().Match(data).Groups[1].Value, CultureInfo.InvariantCulture);
            // A time that was set is left to the exact comparison below. An unset one can only be
            // checked against the window, after which the second found is taken over as the
            // expected value.
            if (!expected.ContainsKey("clientDeviceTs") || expected["clientDeviceTs"] is null)
            {
                Assert.InRange(deviceTs, before, after);
                expected["clientDeviceTs"] = deviceTs;
            }

            Assert.Equal(WireText(row.Kind, expected), data);
        }
    }

    private enum Fill
    {
        /// <summary>
        /// Texts and numbers are derived from the property's index, so two properties swapped
        /// between keys are noticed.
        /// </summary>
        Distinct,
        /// <summary>
        /// Texts and arrays become empty and enums get an undefined number, while plain numbers and
        /// flags keep the same samples as in Distinct.
        /// </summary>
        OutOfRangeOrEmpty,
        /// <summary>
        /// No property is touched, which leaves the fixed texts and the device time.
        /// </summary>
        Nothing,
    }

    // What a property is set to and what its key then holds before the kind's written rule applies.
    private static (object? Value, object? Wire) Sample(EventRow row, EventProperty property, Type type, int i, Fill mode)
    {
        var plain = mode == Fill.Distinct;
        switch (row.ConversionOf(property))
        {
            case Conversion.Direct:
                // At index 3 the samples are "t3", 103, 3.5, false and [3,4].
                return property.Type switch
                {
                    "text" => plain ? ("t" + i, "t" + i) : ("", ""),
                    "long" => (100L + i, 100L + i),
                    "double" => (i + 0.5, i + 0.5),
                    "bool" => (i % 2 == 0, i % 2 == 0),
                    "longs" => plain ? (new long[] { i, i + 1 }, new long[] { i, i + 1 }) : (Array.Empty<long>(), Array.Empty<long>()),
                    _ => throw new InvalidOperationException(property.Type),
                };
            case Conversion.Action:
                return plain ? ("a" + i, "a" + i) : ("", "");
            case Conversion.DecimalText:
                // The property is a number but the key holds text: index 2 sets 1002 and expects
                // "1002". Null in the other mode means the key is left out.
                return plain ? (1000L + i, (1000 + i).ToString(CultureInfo.InvariantCulture)) : (null, null);
            case Conversion.GuildSource:
                // The number 9 has no member in either guild enum, so the fallback text is
                // expected.
                return plain ? (YelmTrackGuildSource.Nakama, "nakama") : ((YelmTrackGuildSource)9, "guilds_service");
            case Conversion.GuildEnvironment:
                return plain ? (YelmTrackGuildEnvironment.Stage, "stage") : ((YelmTrackGuildEnvironment)9, "dev");
            default:
                var def = row.Enum(property.Type)!;
                var enumType = type.GetNestedType(def.Name)!;
                // GetNames lists members by value, so this also checks that the table's order is
                // the numeric order, which the use of pick as both index and value relies on.
                Assert.Equal(def.Members.Select(m => m.Name), Enum.GetNames(enumType));
                // With four members, Distinct picks 1 and the other mode picks 7, which is
                // undefined and must send the default. Math.Min keeps an enum with a single member
                // at 0.
                var pick = plain ? Math.Min(1, def.Members.Count - 1) : def.Members.Count + 3;
                var member = plain ? def.Members[pick] : def.Default;
                object wire = def.Numeric ? member.Number!.Value : member.Text;
                return (Enum.ToObject(enumType, pick), wire);
        }
    }

    // The members a kind writes for these values, in the kind's key order, by each key's written rule.
    private static string WireText(KindRow kind, Dictionary<string, object?> values)
    {
        var text = new StringBuilder();
        var keys = kind.Keys.Select(k => (k.Key, k.Type, k.Written)).ToList();
        if (kind.NoDeviceTs)
        {
            keys.Add(("clientDeviceTs", KeyType.Long, Written.WhenSet));
            keys = keys.OrderBy(k => k.Key, TrackEventBuilder.KeyOrder).ToList();
        }

        foreach (var (key, _, written) in keys)
        {
            if (!values.TryGetValue(key, out var value) || value is null)
            {
                continue;
            }

            // Only an empty text is dropped by this rule; an empty array goes on and is written as
            // [].
            if (written == Written.UnlessEmpty && value is "")
            {
                continue;
            }

            // Texts are quoted without escaping, so this fits only values that need none in JSON.
            // The invariant culture keeps 3.5 from becoming 3,5 on some machines.
            text.Append(text.Length == 0 ? "" : ",").Append('"').Append(key).Append("\":").Append(value switch
            {
                string s => "\"" + s + "\"",
                bool b => b ? "true" : "false",
                long[] ids => "[" + string.Join(",", ids.Select(id => id.ToString(CultureInfo.InvariantCulture))) + "]",
                IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
                _ => throw new InvalidOperationException(key),
            });
        }

        return text.ToString();
    }

    [GeneratedRegex("\"clientDeviceTs\":(-?\\d+)")]
    private static partial Regex DeviceTs();
}
