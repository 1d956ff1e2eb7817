namespace Ironway.Game; internal static class GameAssembly { }
