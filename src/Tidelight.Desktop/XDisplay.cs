using System.Runtime.InteropServices;

namespace Tidelight.Desktop;

/// <summary>
/// Talks to the X server directly where the window library would not say what went wrong: whether a display can be
/// opened at all (the window library crashes on one it cannot open, whatever the form of DISPLAY), and the loss of the
/// connection while the game runs (the X library ends the process at once, so what is unsaved must be saved first).
/// </summary>
internal static class XDisplay
{
    /// <summary>How long an X server far away may take to answer before the program gives up on it.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(8);

    private const string X11 = "libX11.so.6";

    // Kept alive for as long as the handler is installed: the X library holds only the function pointer.
    private static IOErrorHandler? installed;

    /// <summary>
    /// Null when the X server named by <paramref name="display"/> accepts a connection; else why not. Null too when the
    /// X library itself is not there to ask (<paramref name="asked"/> false). Never blocks longer than
    /// <see cref="AnswerTimeout"/>.
    /// </summary>
    public static string? CannotOpen(string display, out bool asked)
    {
        bool libraryThere = true;
        var outcome = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                IntPtr connection = XOpenDisplay(display);
                if (connection == IntPtr.Zero)
                {
                    outcome.TrySetResult($"No display found: the X server of DISPLAY={display} cannot be opened " +
                        "(no server answers there, the name is not a display name such as :0 or host:0, or its screen does not exist).");
                    return;
                }
                XCloseDisplay(connection);
                outcome.TrySetResult(null);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                libraryThere = false;
                outcome.TrySetResult(null);
            }
        })
        { IsBackground = true, Name = "display probe" };
        thread.Start();
        bool answered = outcome.Task.Wait(AnswerTimeout);
        asked = !answered || libraryThere;
        return answered
            ? outcome.Task.Result
            : $"No display found: the X server of DISPLAY={display} gave no answer within {AnswerTimeout.TotalSeconds:0} s.";
    }

    /// <summary>
    /// Runs <paramref name="onLoss"/> when the connection to the X server breaks (the server ended, the network went),
    /// just before the X library ends the process. Does nothing where there is no X library.
    /// </summary>
    public static void OnConnectionLoss(Action onLoss)
    {
        installed = _ =>
        {
            try
            {
                onLoss();
            }
            catch (Exception)
            {
                // Nothing more can be done: the process ends as soon as this returns.
            }
            return 0;
        };
        try
        {
            XSetIOErrorHandler(installed);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            installed = null;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IOErrorHandler(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XSetIOErrorHandler(IOErrorHandler handler);
}
