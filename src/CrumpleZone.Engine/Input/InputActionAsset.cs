using System.Text;
using System.Text.Json;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Input;

/// <summary>
/// The game's whole set of action maps, with the player's binding overrides, which save to and load
/// from a small JSON text (binding id, action "Map/Action", binding index and path of each override).
/// </summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> _maps = new();

    /// <summary>
    /// Makes an empty asset. The name goes into every binding id, so two assets with different names never
    /// take each other's saved overrides.
    /// </summary>
    public InputActionAsset(string name = "Controls") => Name = name;

    /// <summary>The name the asset was made with, part of every binding id.</summary>
    public string Name { get; }

    /// <summary>Maps in the order they were added.</summary>
    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    /// <summary>
    /// Adds an empty map; its name must not be blank and must be new in this asset (compared without regard
    /// to case).
    /// </summary>
    public InputActionMap AddActionMap(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindActionMap(name) is not null)
        {
            throw new ArgumentException($"{Name} already has a map named {name}.", nameof(name));
        }

        var map = new InputActionMap(this, name);
        _maps.Add(map);
        return map;
    }

    /// <summary>The map of that name (compared without regard to case), or null.</summary>
    public InputActionMap? FindActionMap(string name)
    {
        foreach (var m in _maps)
        {
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>Finds "Map/Action", or the first action of that name in any map.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        InputAction? found = null;
        int slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            found = FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        }
        else
        {
            foreach (var m in _maps)
            {
                found = m.FindAction(nameOrPath);
                if (found is not null)
                {
                    break;
                }
            }
        }

        if (found is null && throwIfNotFound)
        {
            throw new ArgumentException($"{Name} has no action {nameOrPath}.", nameof(nameOrPath));
        }

        return found;
    }

    /// <summary>True while any action of any map is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var m in _maps)
            {
                if (m.Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Switches every map, and so every action, on.</summary>
    public void Enable()
    {
        foreach (var m in _maps)
        {
            m.Enable();
        }
    }

    /// <summary>Switches every map, and so every action, off; overrides are kept.</summary>
    public void Disable()
    {
        foreach (var m in _maps)
        {
            m.Disable();
        }
    }

    /// <summary>The overrides only (empty list when there are none), for the player's preferences.</summary>
    public string SaveBindingOverridesAsJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("bindings");
            foreach (var map in _maps)
            {
                foreach (var action in map.Actions)
                {
                    for (int i = 0; i < action.Bindings.Count; i++)
                    {
                        var b = action.Bindings[i];
                        if (b.OverridePath is null)
                        {
                            continue;
                        }

                        w.WriteStartObject();
                        w.WriteString("action", action.FullName);
                        w.WriteString("id", b.Id.ToString());
                        w.WriteNumber("index", i);
                        w.WriteString("path", b.OverridePath);
                        w.WriteEndObject();
                    }
                }
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Applies saved overrides, by binding id, else by action and index. Entries that fit no binding
    /// are skipped; text that is not such JSON changes nothing and gives false (with a warning).
    /// </summary>
    public bool LoadBindingOverridesFromJson(string json, bool removeExisting = true) => LoadBindingOverridesFromJson(json, removeExisting, out _);

    /// <summary>
    /// As <see cref="LoadBindingOverridesFromJson(string, bool)"/>, counting the entries that were
    /// skipped, each with a warning: an entry that is not an object, has no path, names a control
    /// that does not exist (its binding keeps its default) or fits no binding. The valid entries are
    /// applied either way; false (and nothing changed) when the text as a whole is unreadable.
    /// </summary>
    public bool LoadBindingOverridesFromJson(string json, bool removeExisting, out int skipped)
    {
        skipped = 0;
        var entries = new List<(string? Action, string? Id, int Index, string Path)>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("bindings", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException("no \"bindings\" list");
            }

            int n = 0;
            foreach (var e in list.EnumerateArray())
            {
                n++;
                string? path = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                if (path is null || (path.Length > 0 && !ControlPaths.IsKnown(path)))
                {
                    skipped++;
                    Log.Warning(path is null
                        ? $"Ignored saved binding override {n}: it is not an object with a text \"path\"."
                        : $"Ignored saved binding override {n}: \"{path}\" names no control, so its binding keeps its default.");
                    continue;
                }

                string? action = e.TryGetProperty("action", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
                string? id = e.TryGetProperty("id", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null;
                int index = e.TryGetProperty("index", out var k) && k.ValueKind == JsonValueKind.Number && k.TryGetInt32(out int i) ? i : -1;
                entries.Add((action, id, index, path));
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Log.Warning($"Ignored saved binding overrides that cannot be read: {e.Message}");
            return false;
        }

        bool changed = false;
        if (removeExisting)
        {
            foreach (var map in _maps)
            {
                foreach (var action in map.Actions)
                {
                    changed |= action.ClearOverrides();
                }
            }
        }

        foreach (var (actionName, id, index, path) in entries)
        {
            if (FindBinding(actionName, id, index) is not { } found)
            {
                skipped++;
                Log.Warning($"Ignored a saved binding override of {actionName ?? "no action"} (binding {index}): no such binding.");
                continue;
            }

            changed |= found.Action.SetOverrideQuietly(found.Index, path);
        }

        if (changed)
        {
            InputSystem.Raise(this, InputActionChange.BoundControlsChanged);
        }

        return true;
    }

    /// <summary>
    /// Puts the authored control back on every binding of every action; raises one <see
    /// cref="InputActionChange.BoundControlsChanged"/> (sender: the asset) when anything was overridden.
    /// </summary>
    public void RemoveAllBindingOverrides()
    {
        bool changed = false;
        foreach (var map in _maps)
        {
            foreach (var action in map.Actions)
            {
                changed |= action.ClearOverrides();
            }
        }

        if (changed)
        {
            InputSystem.Raise(this, InputActionChange.BoundControlsChanged);
        }
    }

    private (InputAction Action, int Index)? FindBinding(string? actionName, string? id, int index)
    {
        if (Guid.TryParse(id, out var guid))
        {
            foreach (var map in _maps)
            {
                foreach (var action in map.Actions)
                {
                    for (int i = 0; i < action.Bindings.Count; i++)
                    {
                        if (action.Bindings[i].Id == guid)
                        {
                            return action.Bindings[i].IsComposite ? null : (action, i);
                        }
                    }
                }
            }
        }

        var byName = actionName is null ? null : FindAction(actionName);
        return byName is not null && (uint)index < (uint)byName.Bindings.Count && !byName.Bindings[index].IsComposite ? (byName, index) : null;
    }

    /// <summary>The asset name, for logs.</summary>
    public override string ToString() => Name;
}
