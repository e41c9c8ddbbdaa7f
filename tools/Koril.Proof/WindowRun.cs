namespace Koril.Proof;

public static class WindowRun
{
    public static int Run(int seconds, int seed, string[] program) => 0;
}
