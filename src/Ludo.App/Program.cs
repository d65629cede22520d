namespace Ludo.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Ludo needs a graphical display (set DISPLAY, or run it under xvfb-run).");
            return 2;
        }
        return 0;
    }
}
