using System.Buffers;
using System.Text;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// One-pass JSON writer that checks the order of its operations as it goes.
/// Only <see cref="JsonFragment"/> creates one; the fragment owns the buffer.
/// </summary>
public sealed partial class JsonWriter : IJsonWriter
{
    // Every OS gets the same text, so stored records and wire bodies compare byte for byte.
    private const char LineTerminator = '\n';

    // Quote, backslash and the C0/C1 control ranges; everything else is copied as it is.
    private static readonly SearchValues<char> sEscaped = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F" +
        "\u007F\u0080\u0081\u0082\u0083\u0084\u0085\u0086\u0087\u0088\u0089\u008A\u008B\u008C\u008D\u008E\u008F" +
        "\u0090\u0091\u0092\u0093\u0094\u0095\u0096\u0097\u0098\u0099\u009A\u009B\u009C\u009D\u009E\u009F");

    private bool comma;
    private GroupType[] groups = new GroupType[10];
    private int depth;
    private bool objectKeyWritten;
    private readonly StringBuilder mWriter;

    internal JsonWriter(StringBuilder writer, bool prettyPrint)
    {
        ArgumentNullException.ThrowIfNull(writer);
        mWriter = writer;
        PrettyPrint = prettyPrint;
    }

    public bool PrettyPrint { get; set; }

    public string TabString { get; set; } = "\t";

    public void WriteNull()
    {
        BeforeValue();
        mWriter.Append("null");
        AfterValue();
    }

    public void Write(bool b)
    {
        BeforeValue();
        mWriter.Append(b ? "true" : "false");
        AfterValue();
    }

    public void Write(int i)
    {
        BeforeValue();
        JsonNumberText.Append(mWriter, i);
        AfterValue();
    }

    public void Write(long l)
    {
        BeforeValue();
        JsonNumberText.Append(mWriter, l);
        AfterValue();
    }

    public void Write(float f)
    {
        BeforeValue();
        JsonNumberText.Append(mWriter, f);
        AfterValue();
    }

    public void Write(double d)
    {
        BeforeValue();
        JsonNumberText.Append(mWriter, d);
        AfterValue();
    }

    public void Write(string? str)
    {
        if (str is null)
        {
            WriteNull();
            return;
        }

        BeforeValue();
        WriteStringEscaped(str);
        AfterValue();
    }

    public void ObjectKey(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        objectKeyWritten = true;
        BeforeValue();
        WriteStringEscaped(str);
        mWriter.Append(':');
    }

    public void PutNull(string key)
    {
        ObjectKey(key);
        WriteNull();
    }

    public void Put(string key, bool b)
    {
        ObjectKey(key);
        Write(b);
    }

    public void Put(string key, int i)
    {
        ObjectKey(key);
        Write(i);
    }

    public void Put(string key, long l)
    {
        ObjectKey(key);
        Write(l);
    }

    public void Put(string key, float f)
    {
        ObjectKey(key);
        Write(f);
    }

    public void Put(string key, double d)
    {
        ObjectKey(key);
        Write(d);
    }

    public void Put(string key, string? str)
    {
        ObjectKey(key);
        Write(str);
    }

    public void PutSerialized(string key, string str)
    {
        ObjectKey(key);
        WriteSerialized(str);
    }

    public void ArrayBegin(int length) => GroupBegin(GroupType.Array, '[');

    public void ObjectBegin(int length) => GroupBegin(GroupType.Object, '{');

    public void ArrayEnd() => GroupEnd(GroupType.Array, ']',
        "Attempted to end an array while not in an array.",
        "Attempted to end an array while inside an object.");

    public void ObjectEnd() => GroupEnd(GroupType.Object, '}',
        "Attempted to end an object while not in an object.",
        "Attempted to end an object while inside an array.");

    public void WriteSerialized(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (IsBlankOnly(str.AsSpan()))
        {
            WriteNothing();
            return;
        }
        // A serialised text may be object members, so it never needs a key of its own.
        objectKeyWritten = true;
        BeforeValue();
        AfterSerialized(ValidateAndWriteString(str.AsSpan(), str));
    }

    public void WriteSerialized(StringBuilder sb, bool validate)
    {
        ArgumentNullException.ThrowIfNull(sb);
        var last = LastNonBlank(sb);
        if (last == ' ')
        {
            WriteNothing();
            return;
        }

        objectKeyWritten = true;
        BeforeValue();
        if (validate)
        {
            last = ValidateBuilder(sb);
        }
        else
        {
            mWriter.Append(sb);
        }

        AfterSerialized(last);
    }

    /// <summary>
    /// An empty (or blank) text adds nothing and leaves no comma due, so an empty fragment among an
    /// object's members keeps the object valid. Only a key already written needs a value: it gets null.
    /// </summary>
    private void WriteNothing()
    {
        if (objectKeyWritten)
        {
            WriteNull();
        }
    }

    /// <summary>
    /// A comma is due only after a value: a text that ends by opening a group or with a key's colon
    /// is continued by the next value directly.
    /// </summary>
    private void AfterSerialized(char last)
    {
        comma = last is not ('{' or '[' or ',' or ':');
        objectKeyWritten = last == ':';
    }

    private static bool IsBlankOnly(ReadOnlySpan<char> text) => text.IndexOfAnyExcept(" \t\n\r") < 0;

    /// <summary>The builder's last character that is not a blank, or a blank when there is none.</summary>
    private static char LastNonBlank(StringBuilder sb)
    {
        for (var i = sb.Length - 1; i >= 0; i--)
        {
            var c = sb[i];
            if (!IsBlank(c))
            {
                return c;
            }
        }

        return ' ';
    }

    private char ValidateBuilder(StringBuilder sb)
    {
        // One chunk is the usual case and is read in place; a chunked builder is joined once.
        ReadOnlyMemory<char> single = default;
        var chunks = 0;
        foreach (var chunk in sb.GetChunks())
        {
            single = chunk;
            if (++chunks > 1)
            {
                break;
            }
        }

        if (chunks <= 1)
        {
            return ValidateAndWriteString(single.Span, null);
        }

        var text = sb.ToString();
        return ValidateAndWriteString(text.AsSpan(), text);
    }

    private void BeforeValue()
    {
        if (depth > 0 && groups[depth - 1] == GroupType.Object && !objectKeyWritten)
        {
            throw new InvalidOperationException("Attempted to write a value when an object key was expected.");
        }

        if (comma)
        {
            mWriter.Append(',');
            LineBreak(depth);
            comma = false;
        }
    }

    private void AfterValue()
    {
        comma = true;
        objectKeyWritten = false;
    }

    private void GroupBegin(GroupType type, char bracket)
    {
        BeforeValue();
        mWriter.Append(bracket);
        LineBreak(depth + 1);
        Push(type);
        // The key before a group belongs to the group; its first member needs a key of its own.
        objectKeyWritten = false;
    }

    private void GroupEnd(GroupType type, char bracket, string notInGroup, string insideOther)
    {
        if (depth == 0)
        {
            throw new InvalidOperationException(notInGroup);
        }

        if (groups[--depth] != type)
        {
            throw new InvalidOperationException(insideOther);
        }

        LineBreak(depth);
        mWriter.Append(bracket);
        AfterValue();
    }

    private void Push(GroupType type)
    {
        if (depth == groups.Length)
        {
            Array.Resize(ref groups, groups.Length * 2);
        }

        groups[depth++] = type;
    }

    private void LineBreak(int level)
    {
        if (!PrettyPrint)
        {
            return;
        }

        mWriter.Append(LineTerminator);
        for (var i = 0; i < level; i++)
        {
            mWriter.Append(TabString);
        }
    }

    private void WriteStringEscaped(string str)
    {
        mWriter.Append('"');
        var rest = str.AsSpan();
        int next;
        while ((next = rest.IndexOfAny(sEscaped)) >= 0)
        {
            mWriter.Append(rest[..next]);
            AppendEscape(rest[next]);
            rest = rest[(next + 1)..];
        }

        mWriter.Append(rest);
        mWriter.Append('"');
    }

    private void AppendEscape(char c)
    {
        switch (c)
        {
            case '"': mWriter.Append("\\\""); break;
            case '\\': mWriter.Append("\\\\"); break;
            case '\b': mWriter.Append("\\b"); break;
            case '\t': mWriter.Append("\\t"); break;
            case '\n': mWriter.Append("\\n"); break;
            case '\f': mWriter.Append("\\f"); break;
            case '\r': mWriter.Append("\\r"); break;
            default:
                mWriter.Append("\\u");
                mWriter.Append(HexUpper[(c >> 12) & 0xF]).Append(HexUpper[(c >> 8) & 0xF])
                    .Append(HexUpper[(c >> 4) & 0xF]).Append(HexUpper[c & 0xF]);
                break;
        }
    }

    private const string HexUpper = "0123456789ABCDEF";
}
