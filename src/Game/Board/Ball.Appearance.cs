/*
 * Shows a bubble through its mesh or its sprite renderer as ABTest decides; SetSprite and
 * SetBlobMaterial both write the sprite renderer's Enabled, so the later call wins.
 */
using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>How a bubble looks: the blob material of its group, or its skin sprite.</summary>
public partial class Ball
{
    public MeshRenderer? _renderer { get; init; }
    public SpriteRenderer? _spriteRenderer { get; init; }

    void PrepareAppearance()
    {
        // Drops the tint left by an earlier use; the stored color keeps its value.
        if (_spriteRenderer.IsAlive()) _spriteRenderer.Color = Color.White;
    }

    public void SetColor(Vector4 value)
    {
        // Stored even when the sprite stays untinted, since CoMergeTo adds each frame's colour
        // share to this value.
        color = value;
        if (ABTest.GetIsChangeSkinColor()) SetSpriteRendererColor(value);
    }

    public void SetSpriteRendererColor(Vector4 value)
    {
        if (_spriteRenderer.IsAlive()) _spriteRenderer.Color = Color.FromVector4(value);
    }

    public void SetSprite(Sprite? sprite)
    {
        if (!_spriteRenderer.IsAlive()) return;
        if (_spriteRenderer.Sprite != sprite) _spriteRenderer.Sprite = sprite;
        _spriteRenderer.Enabled = sprite is not null;
    }

    /// <summary>
    /// Turns true at the end of Prepare and false in Dispose, whichever renderer is enabled.
    /// </summary>
    public bool enabledBlobRender => valid;

    public void SetBlobMaterial(Material material)
    {
        var useBlob = ABTest.GetIsUseBlobMaterial();
        if (_renderer.IsAlive())
        {
            _renderer.Enabled = useBlob;
            _renderer.SharedMaterial = useBlob ? material : null;
        }
        if (_spriteRenderer.IsAlive()) _spriteRenderer.Enabled = !useBlob;
    }
}
