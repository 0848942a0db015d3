namespace Kivo.Engine.Hosting.Recording;

/// <summary>The state a recording checks at the end of a frame once a second: figures by name, in the order they were taken.</summary>
public sealed record StateCheck(int Frame, long Second, IReadOnlyList<KeyValuePair<string, long>> Fields);
