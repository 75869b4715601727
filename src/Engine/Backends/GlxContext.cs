using System.Runtime.InteropServices;

namespace Qorvanguard.Engine;

/// <summary>
/// A window's GL context as GLX holds it, moved from the thread that opened the window to the one that draws: a
/// context is current on one thread at a time, so the opening thread lets go of it first.
/// </summary>
sealed class GlxContext
{
    const string Gl = "libGL.so.1";

    readonly IntPtr display, drawable, context;

    GlxContext(IntPtr display, IntPtr drawable, IntPtr context)
    {
        this.display = display;
        this.drawable = drawable;
        this.context = context;
    }

    /// <summary>The calling thread's current context, no longer current on it; null when it has none or GLX is not there.</summary>
    public static GlxContext? LetGo()
    {
        try
        {
            var context = glXGetCurrentContext();
            if (context == IntPtr.Zero) return null;
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            return glXMakeCurrent(display, IntPtr.Zero, IntPtr.Zero) ? new GlxContext(display, drawable, context) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Makes the context current on the calling thread.</summary>
    public void MakeCurrent()
    {
        if (!glXMakeCurrent(display, drawable, context))
            throw new InvalidOperationException("the window's drawing context could not be taken by the frame thread");
    }

    [DllImport(Gl)] static extern IntPtr glXGetCurrentContext();
    [DllImport(Gl)] static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Gl)] [return: MarshalAs(UnmanagedType.I1)] static extern bool glXMakeCurrent(IntPtr display, IntPtr drawable, IntPtr context);
}
