/*
 * Writes an object graph as loose JSON in resumable slices, and parses such text in one go.
 * Serialize pulls steps from ValueSteps, which writes a scalar at once but hands back a lazy
 * iterator for a dictionary or list; those iterators call ValueSteps again for their contents, so
 * text appears only while the sequence is being advanced. The builder, depth and nesting belong to
 * the Serializer, so enumerate it once and to its end; a second pass would append the text again.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Platform.Time;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// The loose object model of <see cref="Json"/>, written in slices: the serializer hands out a lazy
/// sequence that a per-frame routine can advance, about 5 ms of work per advance. Its parser is the
/// stricter twin of <see cref="Json.Deserialize(string)"/>: malformed numbers raise.
/// </summary>
public static class JsonStepwise
{
    public static object? Deserialize(string? json) =>
        string.IsNullOrEmpty(json) ? null : new LooseJsonParser(json, strictNumbers: true).ParseValue();

    public static void Serialize(object? obj, StringBuilder? sbuilder)
    {
        // A null root leaves the builder untouched here, whereas a Serializer given null writes
        // the word null.
        if (obj is null)
        {
            return;
        }

        // Running the loop to its end is what does the writing; a pause is resumed at once, so
        // slices have no effect on the text.
        foreach (var _ in new Serializer(obj, sbuilder).Serialize())
        {
        }
    }

    public sealed class Serializer
    {
        private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(5);

        private readonly StringBuilder builder;
        private readonly object? obj;
        private readonly TimeProvider clock;
        /// <summary>
        /// Open objects only, used as the tab count: arrays stay on one line and add no indent. In
        /// {"a":[{"b":1}]} the key b is written at depth 2 while nesting is 3.
        /// </summary>
        private int depth;
        /// <summary>
        /// Open objects and arrays together, checked against Json.MaxDepth.
        /// </summary>
        private int nesting;

        public Serializer(object? obj, StringBuilder? sbuilder) : this(obj, sbuilder, WallClock.Provider)
        {
        }

        /// <summary>The clock decides where slices end; tests pass a stepped one.</summary>
        public Serializer(object? obj, StringBuilder? sbuilder, TimeProvider clock)
        {
            ArgumentNullException.ThrowIfNull(clock);
            this.obj = obj;
            builder = sbuilder ?? new StringBuilder();
            this.clock = clock;
        }

        /// <summary>
        /// Read again at each line feed, indent and colon, so set it before enumeration starts to
        /// get a uniform layout.
        /// </summary>
        public bool MakeHumanReadable { get; set; }

#pragma warning disable IDE1006 // the lower-case pair is part of the kit's surface
        public bool makeHumanReadable
        {
            get => MakeHumanReadable;
            set => MakeHumanReadable = value;
        }
#pragma warning restore IDE1006

        public StringBuilder Builder => builder;

        /// <summary>
        /// Steps are null at each entry or element boundary, or the error a failing enumeration raised.
        /// The sequence suspends once its slice has run out, or at an error.
        /// </summary>
        public IEnumerable<object?> Serialize()
        {
            var deadline = clock.GetUtcNow() + Slice;
            foreach (var step in ValueSteps(obj))
            {
                if (step is Exception || clock.GetUtcNow() >= deadline)
                {
                    yield return step;
                    // The new slice starts when the caller resumes, so time spent between advances
                    // is not charged: paused at 6 ms and resumed at 20 ms, it runs until 25 ms.
                    deadline = clock.GetUtcNow() + Slice;
                }
            }
        }

        private IEnumerable<object?> ValueSteps(object? value)
        {
            switch (value)
            {
                case null: builder.Append("null"); break;
                // Tested before IList, so a type that is both is written as an object.
                case IDictionary dictionary: return ObjectSteps(dictionary);
                case IList list: return ArraySteps(list);
                case string text: LooseJsonText.AppendString(builder, text); break;
                case char c: LooseJsonText.AppendString(builder, c.ToString()); break;
                case bool b: builder.Append(b ? "true" : "false"); break;
                default: LooseJsonText.AppendOther(builder, value); break;
            }

            // A scalar is already in the builder by now, so there is nothing left to step through.
            return [];
        }

        private IEnumerable<object?> ObjectSteps(IDictionary dictionary)
        {
            // Comes before the bracket, so a group beyond the limit throws without writing one.
            Enter();
            builder.Append('{');
            LineFeed();
            depth++;
            var entries = dictionary.GetEnumerator();
            var first = true;
            while (true)
            {
                var failure = Advance(entries, out var more);
                if (failure is not null)
                {
                    // The group stays unclosed in the text; only the bookkeeping is unwound.
                    depth--;
                    nesting--;
                    yield return failure;
                    yield break;
                }

                if (!more)
                {
                    break;
                }

                if (!first)
                {
                    builder.Append(',');
                    LineFeed();
                }

                first = false;
                if (MakeHumanReadable)
                {
                    builder.Append('\t', depth);
                }

                LooseJsonText.AppendKey(builder, entries.Key);
                builder.Append(MakeHumanReadable ? " : " : ":");
                foreach (var step in ValueSteps(entries.Value))
                {
                    yield return step;
                }

                yield return null;
            }

            // Lowered before the indent so that the closing brace lines up with the line that
            // opened the object.
            depth--;
            if (MakeHumanReadable)
            {
                LineFeed();
                builder.Append('\t', depth);
            }

            builder.Append('}');
            nesting--;
        }

        private IEnumerable<object?> ArraySteps(IList list)
        {
            Enter();
            builder.Append('[');
            var elements = list.GetEnumerator();
            var first = true;
            while (true)
            {
                var failure = Advance(elements, out var more);
                if (failure is not null)
                {
                    // Arrays never raised depth, so only nesting is unwound.
                    nesting--;
                    yield return failure;
                    yield break;
                }

                if (!more)
                {
                    break;
                }

                if (!first)
                {
                    builder.Append(',');
                }

                first = false;
                foreach (var step in ValueSteps(elements.Current))
                {
                    yield return step;
                }

                yield return null;
            }

            builder.Append(']');
            nesting--;
        }

        // An iterator cannot yield from a catch, so the failure comes back as a value.
        private static Exception? Advance(IEnumerator enumerator, out bool more)
        {
            // MoveNext can fail because the caller runs between slices: a List changed there
            // throws on the next move.
            try
            {
                more = enumerator.MoveNext();
                return null;
            }
            catch (Exception e)
            {
                more = false;
                return e;
            }
        }

        private void Enter()
        {
            // A nesting equal to Json.MaxDepth still passes. The limit also stops a container that
            // holds itself, which would otherwise nest without end.
            if (++nesting > Json.MaxDepth)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"Nesting deeper than {Json.MaxDepth} levels"));
            }
        }

        private void LineFeed()
        {
            if (MakeHumanReadable)
            {
                builder.Append('\n');
            }
        }
    }
}
