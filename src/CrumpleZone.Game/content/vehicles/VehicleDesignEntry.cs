namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>One design of the catalogue: its name and the builder that makes a fresh template of it.</summary>
public sealed record VehicleDesignEntry(string Name, Func<SceneObject> Create);
