using Ironway.Engine;

namespace Ironway.Tests.Support;

/// <summary>
/// A window for the program's loop that draws nothing and reads no input: each stand-in below
/// changes only the part it is about. Frames last 1/60 s.
/// </summary>
internal abstract class StandInWindow : IFrontEnd
{
    public virtual bool ShouldClose => false;
    public virtual void PollInput(Runtime rt) { }
    public virtual void Draw(Runtime rt) { }
    public void SaveScreenshot(string path) { }
    public float FrameSeconds() => 1f / 60;
    public void Dispose() { }
}

/// <summary>A window that fails at a given frame (as a broken driver or a full disk would).</summary>
internal sealed class FailingWindow(int failAtFrame, string message) : StandInWindow
{
    private int _frames;
    public override void Draw(Runtime rt) { if (++_frames == failAtFrame) throw new InvalidOperationException(message); }
}
