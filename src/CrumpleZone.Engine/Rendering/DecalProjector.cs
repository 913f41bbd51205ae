using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// Puts a material on the surfaces inside a box of <see cref="Size"/>, projected along the
/// object's forward axis: the texture's u runs along the object's right axis, v along its up
/// axis. The desktop renderer paints it onto the opaque meshes the box reaches, faded on
/// surfaces that turn away from the projection. A material with an emissive colour is added as
/// light (a glow); any other is blended over the surface by its alpha.
/// </summary>
public sealed class DecalProjector : Component
{
    /// <summary>What the decal shows; without one nothing is drawn. Usually unlit and transparent.</summary>
    [field: Serialized]
    public Material? Material { get; set; }

    /// <summary>Width, height and projection depth of the box in metres.</summary>
    [field: Serialized]
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The box centre relative to the object; the default puts the box in front of it.</summary>
    [field: Serialized]
    public Vector3 Pivot { get; set; } = new(0f, 0f, 0.5f);

    /// <summary>Whether the object's scale changes the box; see <see cref="DecalScaleMode"/>.</summary>
    [field: Serialized]
    public DecalScaleMode ScaleMode { get; set; } = DecalScaleMode.ScaleInvariant;

    /// <summary>Beyond this distance from the camera the decal is not drawn.</summary>
    [field: Serialized]
    public float DrawDistance { get; set; } = 1000f;

    /// <summary>Opacity of the decal, 0 to 1.</summary>
    [field: Serialized]
    public float FadeFactor { get; set; } = 1f;

    /// <summary>The decal box size in the object's local axes with the scale mode applied.</summary>
    public Vector3 EffectiveSize => ScaleMode == DecalScaleMode.InheritFromHierarchy ? Size * Transform.LossyScale : Size;

    /// <summary>
    /// Row-vector matrix taking the unit box (each axis in [-0.5, 0.5]) to the projection box in
    /// the world; read it on the main thread, after the object's transform has moved.
    /// </summary>
    public Matrix4x4 BoxToWorld
    {
        get
        {
            Vector3 size = EffectiveSize;
            Vector3 pivot = ScaleMode == DecalScaleMode.InheritFromHierarchy ? Pivot * Transform.LossyScale : Pivot;
            var rotation = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            return Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(pivot) * rotation * Matrix4x4.CreateTranslation(Transform.Position);
        }
    }

    /// <summary>Row-vector matrix taking the unit quad (x, y in [-0.5, 0.5], z = 0) to where the decal lies in the world.</summary>
    public Matrix4x4 QuadToWorld
    {
        get
        {
            Vector3 size = EffectiveSize;
            Vector3 scale = Transform.LossyScale;
            Vector3 pivot = ScaleMode == DecalScaleMode.InheritFromHierarchy ? Pivot * scale : Pivot;
            var rotation = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            return Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(pivot) * rotation * Matrix4x4.CreateTranslation(Transform.Position);
        }
    }
}
