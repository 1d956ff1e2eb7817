namespace Ironway.Desktop; internal static class DesktopAssembly { }
