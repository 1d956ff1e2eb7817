/*
 * Hands the game host the desktop's window, devices, platform, renderer name and reminder
 * commands, once failure handling covers all threads, and returns its exit code.
 */
using Ironway.Platform;

namespace Ironway;

public static class Program
{
    public static int Main(string[] args)
    {
        GameHost.HandleFailuresOnAllThreads();
        return GameHost.Main(args, new GameHost.Desktop
        {
            OpenWindow = DesktopFrontEnd.Open,
            AttachDevices = DesktopDevices.Attach,
            MakePlatform = RealPlatform.Create,
            GlRenderer = () => Desktop.DesktopWindow.GlRendererName,
            Reminders = ReminderCommands.Run,
        });
    }
}
