using LastLine.Engine;
using LastLine.Engine.Hosting;

namespace LastLine.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var runtime = new Runtime();
        GameBoot.Configure(runtime);
        var host = new HeadlessHost(runtime);
        host.Run(60);
        host.Shutdown();
        return 0;
    }
}
