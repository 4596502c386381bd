namespace Piper.Game;

/// <summary>Marker used to find this assembly (scene builders, reflection in tests).</summary>
public static class GameAssembly
{
}
