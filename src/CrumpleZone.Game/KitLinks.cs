using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game;

/// <summary>
/// Links the game's own pieces into the vehicle kit, which knows only the interfaces it declares:
/// the kit's look-up of the scene registry becomes the <see cref="Zelvo_Singleton{T}.Instance"/> of
/// <see cref="Zelvo_SceneManager"/>.
/// </summary>
internal static class KitLinks
{
    // Run as the game's assembly loads, before any of its code: the program, every test and every
    // benchmark get the same link without a start-up call to forget.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "The game assembly links its own registry into the kit it ships with; nothing outside it is set up here.")]
    internal static void Link() => Zelvo_SceneRegistry.Link(static () => Zelvo_SceneManager.Instance);
}
