using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>
/// One identity record's members, listed once in their wire order: reading its object, writing it, and
/// for the members that take part, its equality and hash. Deliberately not a C# record: the text form
/// stays each type's redacted JSON, and equality covers only the members listed with a comparison.
/// </summary>
/// <remarks>Built once per type in a static field and only read after; safe to share between threads.</remarks>
internal sealed class IdentityMembers<T>
    where T : class, new()
{
    private readonly List<Member> members = [];

    /// <summary>A record member: JSON null or a non-object keeps the old value; written when present.</summary>
    public IdentityMembers<T> Nested<TValue>(string key, Func<T, TValue?> get, Action<T, TValue?> set)
        where TValue : class, IIdentityRecord<TValue> =>
        Add(
            key,
            (r, reader) => set(r, TValue.Parse(reader) ?? get(r)),
            (r, json) =>
            {
                if (get(r) is { } value)
                {
                    json.Put(key, value.ToJson());
                }
            },
            (a, b) => Equals(get(a), get(b)),
            r => get(r)?.GetHashCode() ?? 0);

    /// <summary>A text compared by ordinal; <paramref name="always"/> writes a missing one as JSON null, else it is left out.</summary>
    public IdentityMembers<T> Text(string key, Func<T, string?> get, Action<T, string?> set, bool always) =>
        Add(
            key,
            (r, reader) => set(r, IdentityJson.ReadText(reader, get(r))),
            always ? (r, json) => json.Put(key, get(r)) : (r, json) => IdentityJson.PutIfSet(json, key, get(r)),
            (a, b) => string.Equals(get(a), get(b), StringComparison.Ordinal),
            r => IdentityJson.Hash(get(r)));

    /// <summary>A token time: equal within a second, so it stays out of the hash.</summary>
    public IdentityMembers<T> Time(string key, Func<T, DateTime> get, Action<T, DateTime> set) =>
        Add(
            key,
            (r, reader) => set(r, IdentityJson.ReadTime(reader, get(r))),
            (r, json) => json.Put(key, IdentityJson.TimeText(get(r))),
            (a, b) => TokenTimes.Close(get(a), get(b)),
            hash: null);

    /// <summary>A token's sign-in methods, compared and hashed as a set.</summary>
    public IdentityMembers<T> Contexts(string key, Func<T, HashSet<AuthenticationMethod>> get, Action<T, HashSet<AuthenticationMethod>> set) =>
        Add(
            key,
            (r, reader) => set(r, IdentityJson.ReadContexts(reader) ?? get(r)),
            (r, json) => IdentityJson.PutContexts(json, key, get(r)),
            (a, b) => get(a).SetEquals(get(b)),
            r => TokenTimes.HashContexts(get(r)));

    /// <summary>A wire text of <paramref name="known"/>; an unknown text gives the default rather than failing the whole record.</summary>
    public IdentityMembers<T> Choice<TValue>(
        string key, Func<T, TValue> get, Action<T, TValue> set, IReadOnlyDictionary<string, TValue> known, Func<TValue, string> wireText)
        where TValue : struct, Enum =>
        Add(
            key,
            (r, reader) =>
            {
                if (IdentityJson.ReadText(reader, null) is { } text)
                {
                    set(r, known.TryGetValue(text, out var value) ? value : default);
                }
            },
            (r, json) => json.Put(key, wireText(get(r))),
            (a, b) => EqualityComparer<TValue>.Default.Equals(get(a), get(b)),
            r => get(r).GetHashCode());

    /// <summary>How the account was verified: read from replies only and never written, so stored copies do not carry it.</summary>
    public IdentityMembers<T> Verification(string key, Func<T, VerificationMethod?> get, Action<T, VerificationMethod?> set) =>
        Add(
            key,
            (r, reader) =>
            {
                if (IdentityJson.ReadText(reader, null) is { } text)
                {
                    set(r, IdentityServiceUtils.ToVerificationMethod(text));
                }
            },
            write: null,
            (a, b) => get(a) == get(b),
            r => get(r).GetHashCode());

    /// <summary>A new record read from the object at the reader; unlisted members are skipped. Null when not on an object.</summary>
    public T? Parse(JsonReader? reader) => IdentityJson.ReadObject<T>(reader, ReadMember);

    public JsonFragment ToJson(T record)
    {
        var json = new JsonFragment();
        json.ObjectBegin();
        foreach (var member in members)
        {
            member.Write?.Invoke(record, json);
        }

        json.ObjectEnd();
        return json;
    }

    /// <summary>The same type, and every compared member alike, in list order.</summary>
    public bool Equal(T record, T? other)
    {
        if (other is null || other.GetType() != record.GetType())
        {
            return false;
        }

        foreach (var member in members)
        {
            if (member.Same is not null && !member.Same(record, other))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The hashed members' hashes, the first as it is and each next one combined in.</summary>
    public int Hash(T record)
    {
        int? hash = null;
        foreach (var member in members)
        {
            if (member.HashOf is null)
            {
                continue;
            }

            var next = member.HashOf(record);
            hash = hash is { } sofar ? IdentityJson.Combine(sofar, next) : next;
        }

        return hash ?? 0;
    }

    private IdentityMembers<T> Add(string key, Action<T, JsonReader> read, Action<T, JsonFragment>? write, Func<T, T, bool>? same, Func<T, int>? hash)
    {
        members.Add(new Member(key, read, write, same, hash));
        return this;
    }

    private bool ReadMember(T record, JsonString key, JsonReader reader)
    {
        foreach (var member in members)
        {
            if (key == member.Key)
            {
                member.Read(record, reader);
                return true;
            }
        }

        return false;
    }

    private sealed class Member(string key, Action<T, JsonReader> read, Action<T, JsonFragment>? write, Func<T, T, bool>? same, Func<T, int>? hashOf)
    {
        public string Key { get; } = key;

        public Action<T, JsonReader> Read { get; } = read;

        public Action<T, JsonFragment>? Write { get; } = write;

        public Func<T, T, bool>? Same { get; } = same;

        public Func<T, int>? HashOf { get; } = hashOf;
    }
}
