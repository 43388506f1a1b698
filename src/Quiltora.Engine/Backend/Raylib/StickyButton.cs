using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Quiltora.Engine;

/// <summary>
/// Raylib keeps only whether the button is down, so a press and release that arrive in one read
/// of the window's events (a synthetic click, a remote desktop's) leave no trace. The window
/// library underneath can keep such a press "sticky" until it is asked once; its functions are
/// not exported, so they are found in the library's symbol table. Where they cannot be found
/// (another platform, a stripped build) nothing changes.
/// </summary>
internal sealed class StickyButton
{
    private const int StickyMouseButtons = 0x00033003;
    private const int Press = 1;
    private const int LeftButton = 0;

    private readonly nint window;
    private readonly GetMouseButtonFn? getMouseButton;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetInputModeFn(nint window, int mode, int value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetMouseButtonFn(nint window, int button);

    private StickyButton(nint window, GetMouseButtonFn? getMouseButton)
    {
        this.window = window;
        this.getMouseButton = getMouseButton;
    }

    /// <summary>Call once the window is open.</summary>
    public static StickyButton Open()
    {
        unsafe
        {
            var window = (nint)RL.GetWindowHandle();
            if (window == 0 || !OperatingSystem.IsLinux())
            {
                return new StickyButton(window, null);
            }
            try
            {
                var functions = WindowLibrary.Functions("GetWindowHandle", "glfwSetInputMode", "glfwGetMouseButton");
                if (functions == null)
                {
                    return new StickyButton(window, null);
                }
                var setInputMode = Marshal.GetDelegateForFunctionPointer<SetInputModeFn>(functions["glfwSetInputMode"]);
                setInputMode(window, StickyMouseButtons, 1);
                return new StickyButton(window, Marshal.GetDelegateForFunctionPointer<GetMouseButtonFn>(functions["glfwGetMouseButton"]));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
            {
                PlatformLog.Info($"Quick clicks are read from the button state only: {e.Message}");
                return new StickyButton(window, null);
            }
        }
    }

    /// <summary>
    /// True when the button went down since the last call, even if it is up again; asking clears it.
    /// </summary>
    public bool WentDownSinceLastRead() => getMouseButton != null && getMouseButton(window, LeftButton) == Press;
}
