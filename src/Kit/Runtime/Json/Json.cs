using System.Collections;
using System.Globalization;
using System.Text;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// JSON text to and from a loose object model: string-keyed dictionaries, lists, strings, longs,
/// doubles, booleans and null. What cannot be read becomes null, with one exception: a \u escape whose
/// four characters are not hexadecimal or are cut short raises <see cref="FormatException"/>.
/// </summary>
public static class Json
{
    /// <summary>Deeper trees are refused on writing too, so a value that contains itself cannot overflow the stack.</summary>
    public const int MaxDepth = LooseJsonParser.MaxDepth;

    /// <exception cref="FormatException">The text holds a broken \u escape.</exception>
    public static object? Deserialize(string? json)
    {
        if (json is null)
        {
            return null;
        }

        var parser = new LooseJsonParser(json, strictNumbers: false);
        try
        {
            return parser.ParseValue();
        }
        catch (FormatException) when (parser.NestingTooDeep)
        {
            // Runaway nesting is bad structure like any other: it reads as none. A broken \u escape is not
            // papered over; it reaches the caller, and callers that feed foreign text catch it.
            return null;
        }
    }

    public static object? Deserialize(TextReader? jsonReader) => jsonReader is null ? null : Deserialize(jsonReader.ReadToEnd());

    public static string Serialize(object? obj) => Serializer.Serialize(obj, makeHumanReadable: false);

    public static string SerializeHumanReadable(object? obj) => Serializer.Serialize(obj, makeHumanReadable: true);

    /// <summary>Refusal of a value nested deeper than <see cref="MaxDepth"/>, such as a list that contains itself.</summary>
    private sealed class NestingTooDeepException : InvalidOperationException
    {
        public NestingTooDeepException()
            : base(string.Create(CultureInfo.InvariantCulture, $"Nesting deeper than {MaxDepth} levels"))
        {
        }
    }

    private sealed class Serializer
    {
        private const char LineTerminator = '\n';

        private readonly StringBuilder builder = new();
        private readonly bool makeHumanReadable;
        private int depth;
        private int nesting;

        private Serializer(bool makeHumanReadable) => this.makeHumanReadable = makeHumanReadable;

        public static string Serialize(object? obj, bool makeHumanReadable)
        {
            var serializer = new Serializer(makeHumanReadable);
            serializer.SerializeValue(obj);
            return serializer.builder.ToString();
        }

        private void SerializeValue(object? value)
        {
            switch (value)
            {
                case null: builder.Append("null"); break;
                case Dictionary<string, object?> dictionary: SerializeObject(dictionary); break;
                case IDictionary dictionary: SerializeObject(dictionary); break;
                case IDictionary<string, object?> dictionary: SerializeObject(dictionary); break;
                case string text: LooseJsonText.AppendString(builder, text); break;
                case IEnumerable sequence: SerializeArray(sequence); break;
                case char c: LooseJsonText.AppendString(builder, c.ToString()); break;
                case bool b: builder.Append(b ? "true" : "false"); break;
                default: LooseJsonText.AppendOther(builder, value); break;
            }
        }

        // Three loops over one member writer, so the common dictionary enumerates without boxing.
        private void SerializeObject(Dictionary<string, object?> dictionary)
        {
            var first = ObjectBegin();
            foreach (var entry in dictionary)
            {
                Member(ref first, entry.Key, entry.Value);
            }

            ObjectEnd();
        }

        private void SerializeObject(IDictionary<string, object?> dictionary)
        {
            var first = ObjectBegin();
            foreach (var entry in dictionary)
            {
                Member(ref first, entry.Key, entry.Value);
            }

            ObjectEnd();
        }

        private void SerializeObject(IDictionary dictionary)
        {
            var first = ObjectBegin();
            var e = dictionary.GetEnumerator();
            while (e.MoveNext())
            {
                Member(ref first, e.Key, e.Value);
            }

            ObjectEnd();
        }

        private bool ObjectBegin()
        {
            Enter();
            builder.Append('{');
            LineBreak();
            depth++;
            return true;
        }

        private void Member(ref bool first, object? key, object? value)
        {
            if (!first)
            {
                builder.Append(',');
                LineBreak();
            }

            first = false;
            Indent();
            LooseJsonText.AppendKey(builder, key);
            builder.Append(makeHumanReadable ? " : " : ":");
            if (key is null)
            {
                LooseJsonText.AppendString(builder, string.Empty);
            }
            else
            {
                SerializeValue(value);
            }
        }

        private void ObjectEnd()
        {
            depth--;
            LineBreak();
            Indent();
            builder.Append('}');
            nesting--;
        }

        private void SerializeArray(IEnumerable sequence)
        {
            Enter();
            var savedDepth = depth;
            var savedNesting = nesting;
            builder.Append('[');
            var written = builder.Length;
            try
            {
                var first = true;
                foreach (var element in sequence)
                {
                    if (!first)
                    {
                        builder.Append(',');
                    }

                    first = false;
                    SerializeValue(element);
                    written = builder.Length;
                }
            }
            catch (Exception e) when (e is not NestingTooDeepException)
            {
                // A sequence that fails part-way is closed after the elements it gave whole; the rest is
                // still written. The depth refusal is not such a failure: it reaches the caller.
                builder.Length = written;
                depth = savedDepth;
                nesting = savedNesting;
            }

            builder.Append(']');
            nesting--;
        }

        private void Enter()
        {
            if (++nesting > MaxDepth)
            {
                nesting--;
                throw new NestingTooDeepException();
            }
        }

        private void LineBreak()
        {
            if (makeHumanReadable)
            {
                builder.Append(LineTerminator);
            }
        }

        private void Indent()
        {
            if (makeHumanReadable)
            {
                builder.Append('\t', depth);
            }
        }
    }
}
