namespace Velkas.Engine.Backends;

/// <summary>
/// Counts the GL draw calls of a frame as raylib issues them: every mesh is one; quads (rectangles, pictures, text,
/// billboards) wait in raylib's batch, which draws one call for each run of quads with the same texture whenever
/// it is flushed (a camera begins or ends, a clip changes, the frame ends).
/// </summary>
internal sealed class DrawCallCounter
{
    private int calls;
    // the texture of the last run of quads waiting in the batch; 0 when the batch is empty
    private uint pendingTexture;

    /// <summary>The calls of the frame so far.</summary>
    public int Frame => calls;

    public void BeginFrame()
    {
        calls = 0;
        pendingTexture = 0;
    }

    public void Mesh() => calls++;

    /// <summary>Quads with <paramref name="texture"/> joined the batch.</summary>
    public void Quads(uint texture)
    {
        if (texture == pendingTexture) return;
        calls++;
        pendingTexture = texture;
    }

    /// <summary>A text's glyphs with the font atlas <paramref name="texture"/>; blanks draw no quad.</summary>
    public void Text(uint texture, string text)
    {
        foreach (var c in text)
            if (!char.IsWhiteSpace(c))
            {
                Quads(texture);
                return;
            }
    }

    /// <summary>The batch was drawn: the next quads start a new call whatever their texture.</summary>
    public void Flushed() => pendingTexture = 0;
}
