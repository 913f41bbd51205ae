namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Paints the vehicle's body: every material slot of <see cref="paintRenderers"/> that holds the
/// stock paint gets this vehicle's own paint material, so painting one car leaves its template
/// and every other copy as they were.
/// </summary>
public sealed class Zelvo_PaintManager : Zelvo_Component
{
    /// <summary>The renderers of the body and its painted parts.</summary>
    public MeshRenderer?[] paintRenderers = [];

    /// <summary>The design's paint material; its slots are the ones painted.</summary>
    public Material? stockPaint;

    /// <summary>The colour now shown; <see cref="Zelvo_CustomizationLoadout.NoColor"/> while the stock paint shows.</summary>
    public ColorRgba color = Zelvo_CustomizationLoadout.NoColor;

    // Not copied: a copy of the vehicle makes its own.
    private Material? _ownPaint;

    /// <summary>Shows <paramref name="newColor"/> on the body (always opaque, whatever its alpha says).</summary>
    public void Paint(ColorRgba newColor)
    {
        if (!EngineObject.IsLive(stockPaint))
        {
            Log.Warning("Paint manager of " + SceneObject.Name + " has no stock paint material to paint over.", SceneObject);
            return;
        }

        if (_ownPaint is null)
        {
            _ownPaint = stockPaint.Copy();
            _ownPaint.Name = stockPaint.Name + " (custom)";
        }

        _ownPaint.BaseColor = newColor.WithAlpha(1f);
        Swap(stockPaint, _ownPaint);
        color = newColor;
    }

    /// <summary>Puts the stock paint back.</summary>
    public void Restore()
    {
        if (_ownPaint is not null && EngineObject.IsLive(stockPaint))
        {
            Swap(_ownPaint, stockPaint);
        }

        color = Zelvo_CustomizationLoadout.NoColor;
    }

    private void Swap(Material from, Material to)
    {
        foreach (var renderer in paintRenderers)
        {
            if (!EngineObject.IsLive(renderer))
            {
                continue;
            }

            var materials = renderer.SharedMaterials;
            bool changed = false;
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] == from)
                {
                    materials[i] = to;
                    changed = true;
                }
            }

            if (changed)
            {
                renderer.SharedMaterials = materials;
            }
        }
    }
}
