namespace Quorvel.Core.JsonUtil;

/// <summary>The streaming JSON writer shared by <see cref="JsonWriter"/> and <see cref="JsonFragment"/>.</summary>
public interface IJsonWriter
{
    void WriteNull();
    void Write(bool b);
    void Write(int i);
    void Write(long l);
    void Write(float f);
    void Write(double d);
    void Write(string? str);
    void WriteSerialized(string str);
    void WriteSerialized(System.Text.StringBuilder sb, bool validate);
    void PutNull(string key);
    void Put(string key, bool b);
    void Put(string key, int i);
    void Put(string key, long l);
    void Put(string key, float f);
    void Put(string key, double d);
    void Put(string key, string? str);
    void PutSerialized(string key, string str);

    // The length hints are accepted for callers that know their sizes; the writer ignores them.
    void ArrayBegin(int length);
    void ArrayEnd();
    void ObjectBegin(int length);
    void ObjectEnd();
    void ObjectKey(string str);
}
