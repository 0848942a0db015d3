namespace Kivo;

/// <summary>One name/value parameter of a cloud analytics event.</summary>
public readonly record struct CloudParameter(string Name, string Value);
