using BenchmarkDotNet.Running;

namespace Shellstack.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // "cubes [frames]": the bare 300-cube scene the window's drawing is compared with.
        if (args.Length > 0 && args[0] == "cubes")
            return CubeScene.Run(args.Length > 1 && int.TryParse(args[1], out int n) && n > 60 ? n : 600);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? new[] { "--filter", "*" } : args);
        return 0;
    }
}
