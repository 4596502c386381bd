using Piper.Engine.Core;

namespace Piper.Game.Services;

/// <summary>Opens the game's configured addresses: secure web addresses only, anything else is refused in the log.</summary>
public static class Links
{
    public static bool IsSecureWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    public static void Open(Runtime rt, string? url)
    {
        if (!IsSecureWebAddress(url))
        {
            rt.Device.LogError($"not opening \"{Printable.Of(url, 120)}\": only https addresses are opened");
            return;
        }
        rt.Device.OpenLink(url!);
    }
}
