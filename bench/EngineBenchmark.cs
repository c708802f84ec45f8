namespace BlobMerge.Bench;

public static class EngineBenchmark
{
    public static void Run(string[] args) => Console.WriteLine("engine benchmark: not written yet");
}
