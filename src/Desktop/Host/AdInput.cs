using System.Numerics;
using Piper.Desktop.Rendering;
using Piper.Engine.Input;
using Piper.Engine.Services;

namespace Piper.Desktop.Host;

/// <summary>
/// The pointer as the adverts see it first: while an advert covers the screen the game gets no
/// press at all, and a press on its close button closes it; a press on the banner stays on the
/// banner. Keys and drags already under way go on to the game.
/// </summary>
public static class AdInput
{
    public static void Filter(InputState input, LocalAdService ads, int width, int height)
    {
        try
        {
            // The input's pointer is in the engine's bottom-left space; the overlay's is top-left.
            var topLeft = new Vector2(input.PointerPosition.X, height - input.PointerPosition.Y);
            if (ads.Current is not null)
            {
                if (input.PointerPressed && AdOverlayDrawer.OnCloseButton(topLeft, width, height)) ads.Close();
                input.PointerPressed = false;
                input.PointerHeld = false;
                return;
            }
            if (input.PointerPressed && ads.BannerVisible && topLeft.Y >= height - ads.bannerPixels)
            {
                input.PointerPressed = false;
                input.PointerHeld = false;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"the advert overlay ignored a click: {e.Message}");
        }
    }
}
