namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// A label's text prepared for raylib: UTF-8 with each line ended by a zero byte, the line starts, and each
/// line's width at the font's atlas size. Rebuilt only when the label's text version changes.
/// </summary>
internal sealed class LabelText
{
    public int Version = -1;
    public byte[] Utf8 = new byte[64];
    public int[] LineStarts = new int[4];
    public float[] LineWidths = new float[4];
    public int LineCount;
    public long LastUsedFrame;
}
