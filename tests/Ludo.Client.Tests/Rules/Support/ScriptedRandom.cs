using Ludo.Client.Wire.Match;
namespace Ludo.Client.Tests.Rules.Support;

/// <summary>A random source that returns scripted whole numbers (then falls back to a seeded source).</summary>
public sealed class ScriptedRandom(params int[] values) : Random(7)
{
    readonly Queue<int> queue = new(values);
    public double NextDoubleValue { get; set; } = 0.5;

    public void Push(params int[] more)
    {
        foreach (int v in more)
            queue.Enqueue(v);
    }

    public override int Next(int minValue, int maxValue) => queue.Count > 0 ? queue.Dequeue() : base.Next(minValue, maxValue);
    public override double NextDouble() => NextDoubleValue;
}
