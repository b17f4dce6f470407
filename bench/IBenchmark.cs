namespace Tankbattle.Bench;

/// <summary>One benchmark of `tankbattle bench`: runs, and writes its figures as lines of text.</summary>
public interface IBenchmark
{
    string Name { get; }

    void Run(TextWriter output);
}
