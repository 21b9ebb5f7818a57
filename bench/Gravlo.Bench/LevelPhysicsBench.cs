namespace Gravlo.Bench;

internal static class LevelPhysicsBench
{
    public static int Run(string[] args) => 0;
}
