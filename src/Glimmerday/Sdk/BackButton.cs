using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Sdk;

/// <summary>Esc as the phone's back button, shared by every handler of the game.</summary>
public static class BackButton
{
    private static int _askedFrame = -1;
    private static bool _forGame;

    static BackButton()
    {
        Application.detaching += () => _askedFrame = -1;
    }

    /// <summary>
    /// Esc went down this frame and is the game's: an ad or the payment sheet covering the game takes it first
    /// (as a phone's back key goes to the view on top). The SDK is asked once a frame, so every Esc handler of
    /// the game agrees, even when the press just closed the overlay.
    /// </summary>
    public static bool EscPressed()
    {
        var input = EngineContext.CurrentOrNull?.Input;
        if (input == null || !input.GetKeyDown(Key.Escape)) return false;
        int frame = Time.frameCount;
        if (frame != _askedFrame)
        {
            _askedFrame = frame;
            _forGame = !AndroidNativeCode.DispatchBackKey();
        }
        return _forGame;
    }
}
