using System.Reflection;
using System.Text.Json.Serialization;
using GameBoard = Tavrin.Board.Board;

namespace Game.Tests.Architecture;

/// <summary>
/// The game's types show methods, not fields: a field filled by a builder is internal, seen by the tests.
/// Stored records keep public fields, since the JSON contexts write public fields only.
/// </summary>
public sealed class FieldSurfaceTests
{
    private static readonly Assembly Game = typeof(GameBoard).Assembly;

    // The saved game's snapshot records, written by hand rather than by a JSON context.
    private static readonly string[] SnapshotRecords =
    [
        "Tavrin.Board.Engine.GameShadowBoard", "Tavrin.Board.Engine.GameShadowFoundation", "Tavrin.Board.Engine.GameShadowTavrin",
        "Tavrin.Board.Engine.GameShadowTableau", "Tavrin.Board.Engine.GameActionList", "Tavrin.Board.Engine.GameAction",
    ];

    [Fact]
    public void The_json_contexts_reach_the_stored_records()
    {
        Assert.Superset(
            new HashSet<string>
            {
                "Tavrin.DailyChallenge.MonthlyProgress", "Tavrin.DailyChallenge.TrophyMonth", "Tavrin.DailyChallenge.RewardedAdInfo",
                "Tavrin.DailyChallenge.RewardedAdDay", "Tavrin.Build.BuildModel", "Tavrin.Operations.AppSettingsModel",
            },
            JsonStoredTypes().Select(t => t.FullName!).ToHashSet());
    }

    [Fact]
    public void A_type_a_json_context_stores_has_no_internal_field_it_would_drop()
    {
        var dropped = JsonStoredTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsPrivate)
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}");

        Assert.Empty(dropped);
    }

    [Fact]
    public void Only_stored_records_show_fields_that_can_be_set()
    {
        var kept = JsonStoredTypes().Select(t => t.FullName!).Concat(SnapshotRecords).ToHashSet();
        var shown = Game.GetTypes()
            .Where(t => t.IsVisible && !t.IsEnum && !kept.Contains(t.FullName!))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}");

        Assert.Empty(shown);
    }

    // Every game type named by a context's [JsonSerializable], and the game types its fields and properties hold.
    private static HashSet<Type> JsonStoredTypes()
    {
        var found = new HashSet<Type>();
        var pending = new Stack<Type>();
        foreach (var context in Game.GetTypes().Where(t => t.IsSubclassOf(typeof(JsonSerializerContext))))
        {
            foreach (var data in context.GetCustomAttributesData().Where(d => d.AttributeType == typeof(JsonSerializableAttribute)))
                pending.Push((Type)data.ConstructorArguments[0].Value!);
        }

        while (pending.TryPop(out var type))
        {
            if (type.IsGenericType)
                foreach (var argument in type.GetGenericArguments()) pending.Push(argument);
            if (type.Assembly != Game || !found.Add(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public)) pending.Push(f.FieldType);
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public)) pending.Push(p.PropertyType);
        }

        return found;
    }
}
