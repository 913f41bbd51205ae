namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// What a surface is made of, so the renderer can shade it the way that material behaves: the
/// clear coat of car paint, the reflection of glass, the grain of asphalt. A material keeps its
/// base colour, texture and smoothness whatever its kind; the kind only picks the shading model
/// and, for the world surfaces, the detail pattern laid over them in world space.
/// </summary>
public enum SurfaceKind
{
    /// <summary>Plain lit surface: diffuse light plus a highlight set by the smoothness.</summary>
    Default,

    /// <summary>Car paint: coloured base under a clear coat that mirrors the sky; shows scrapes where the mesh is deformed.</summary>
    Paint,

    /// <summary>Tinted glass that mirrors the sky at grazing angles; cracks where the mesh is deformed.</summary>
    Glass,

    /// <summary>Polished metal that mirrors its surroundings, tinted by the base colour.</summary>
    Chrome,

    /// <summary>Tyre rubber: dark, with a broad, weak sheen.</summary>
    Rubber,

    /// <summary>Matt plastic trim such as bumpers and grilles.</summary>
    Plastic,

    /// <summary>A lamp lens: glassy, glowing with the material's emission (or with a light on the same object).</summary>
    Lens,

    /// <summary>Road surface: fine grain, aggregate and painted lines, laid in world space.</summary>
    Asphalt,

    /// <summary>Cast concrete: slab joints and stains, laid in world space.</summary>
    Concrete,

    /// <summary>Grass, laid in world space.</summary>
    Grass,

    /// <summary>Bare earth, laid in world space.</summary>
    Dirt,

    /// <summary>Particles drawn as bright streaks along their velocity (the mesh of a spark pool).</summary>
    Sparks,

    /// <summary>Particles drawn as soft round sprites facing the camera (the mesh of a smoke pool).</summary>
    Smoke,

    /// <summary>Trees and other scenery far off: plain lit, fading into the land's thin haze rather than the nearer fog.</summary>
    Foliage,
}
