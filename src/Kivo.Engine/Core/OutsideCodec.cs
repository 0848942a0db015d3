namespace Kivo.Engine.Core;

/// <summary>
/// How a value read from outside is written into a recording and read back in a replay. The
/// text may leave out what must not be kept (a secret): the replay then sees the value without it.
/// </summary>
public sealed class OutsideCodec<T>(Func<T, string> encode, Func<string, T> decode)
{
    public string Encode(T value) => encode(value);

    public T Decode(string text) => decode(text);
}
