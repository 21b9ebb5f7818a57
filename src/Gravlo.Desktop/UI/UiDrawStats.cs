namespace Gravlo.Desktop.UI;

/// <summary>How many times one interface draw changed what the card draws with.</summary>
public struct UiDrawStats
{
    /// <summary>Draws in the list.</summary>
    public int Items;

    /// <summary>Consecutive draws with different textures, shaders or clips: each one starts a new batch.</summary>
    public int Changes;

    /// <summary>Switches into and out of the text shader.</summary>
    public int ShaderChanges;

    /// <summary>Labels whose look needed new shader settings inside a run of text (a look is part of the batch key, so these are among the changes).</summary>
    public int UniformChanges;

    /// <summary>Labels drawn as one quad from the texture they were baked into.</summary>
    public int CachedLabels;

    /// <summary>Labels baked into their texture this frame (new, or changed and now still again).</summary>
    public int BakedLabels;

    /// <summary>Batches the card was asked to draw, at most: one, and one more at each change.</summary>
    public readonly int Batches => Items == 0 ? 0 : 1 + Changes;
}
