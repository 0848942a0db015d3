/// <summary>One value the tuning panel offers: its name, range, whether it counts in whole numbers, its value now and what moving it does.</summary>
public sealed record TuningOption(string Name, float Min, float Max, Func<float> Current, Action<float> Apply, bool WholeNumbers = false);
