using BenchmarkDotNet.Running;

namespace ZelvonDrift.Bench;

public static class Program
{
    // No arguments: run every benchmark. "physics-probe", "car-probe": quick figures. Other arguments go to BenchmarkDotNet (e.g. --filter *Frame*).
    public static void Main(string[] args)
    {
        if (args is ["physics-probe"])
        {
            PhysicsScene.Probe();
            return;
        }
        if (args is ["car-probe"])
        {
            CarScene.Probe();
            return;
        }
        if (args.Length == 0) BenchmarkRunner.Run(typeof(Program).Assembly);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
