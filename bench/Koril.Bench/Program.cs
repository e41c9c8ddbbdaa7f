namespace Koril.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Koril.Bench [engine]");
        return args.Length == 0 ? 0 : 2;
    }
}
