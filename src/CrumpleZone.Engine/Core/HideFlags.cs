namespace CrumpleZone.Engine.Core;

/// <summary>Editor-facing visibility and saving flags of a scene object; the game only reads them.</summary>
[Flags]
public enum HideFlags
{
    /// <summary>Shown and saved normally.</summary>
    None = 0,
    /// <summary>Left out of hierarchy views.</summary>
    HideInHierarchy = 1,
    /// <summary>Left out of inspector views.</summary>
    HideInInspector = 2,
    /// <summary>Not written when authoring tools save a scene.</summary>
    DontSaveInEditor = 4,
    /// <summary>Read-only in authoring tools.</summary>
    NotEditable = 8,
    /// <summary>Not written into a build.</summary>
    DontSaveInBuild = 16,
    /// <summary>Kept when unused assets are unloaded.</summary>
    DontUnloadUnusedAsset = 32,
    /// <summary>None of the save flags: the object is never written anywhere.</summary>
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    /// <summary>Hidden, unsaved and read-only: the flags of helper objects made at run time.</summary>
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}
