using System.Numerics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace CrumpleZone.Engine.Input;

/// <summary>
/// A thing the player does ("Throttle", "Steer", "Look"), read from whichever of its bindings is
/// actuated most. Actions start disabled and read nothing until enabled (directly or through their
/// map or asset). A button counts as pressed from half way.
/// </summary>
public sealed class InputAction
{
    private const float PressPoint = 0.5f;

    private readonly List<InputBinding> _bindings = new();
    private int _compositeIndex = -1;

    internal InputAction(InputActionMap map, string name, string expectedControlType)
    {
        Map = map;
        Name = name;
        ExpectedControlType = expectedControlType;
    }

    /// <summary>
    /// The name the action was added under, unique in its map (looked up without regard to case). It is
    /// part of each binding id, so renaming an action orphans the overrides players saved for it.
    /// </summary>
    public string Name { get; }

    /// <summary>"Button", "Axis" or "Vector2".</summary>
    public string ExpectedControlType { get; }

    /// <summary>
    /// The map the action belongs to; switching the map on or off switches this action too.
    /// </summary>
    public InputActionMap Map { get; }

    /// <summary>"Map/Action".</summary>
    public string FullName => Map.Name + "/" + Name;

    /// <summary>
    /// Bindings in the order they were added: a composite is followed directly by its parts. Binding
    /// indices used by overrides, rebinding and display count every entry, parts included.
    /// </summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>
    /// Whether the action reads its bindings; a disabled action reads zero and reports no presses.
    /// </summary>
    public bool Enabled { get; private set; }

    /// <summary>Raised from <see cref="Input.EndFeed"/> on the frame the action gets pressed.</summary>
    public event Action<InputAction>? Performed;

    /// <summary>Raised from <see cref="Input.EndFeed"/> on the frame the action gets released.</summary>
    public event Action<InputAction>? Canceled;

    private bool IsVectorAction => string.Equals(ExpectedControlType, "Vector2", StringComparison.OrdinalIgnoreCase);

    // ------------------------------------------------------------ building

    /// <summary>
    /// Adds a binding to one control path (for example "&lt;Keyboard&gt;/w" or
    /// "&lt;Gamepad&gt;/leftStick/x") and returns the action for chaining. A path that names no known
    /// control reads zero but still shows in the display string.
    /// </summary>
    public InputAction AddBinding(string path)
    {
        _compositeIndex = -1;
        _bindings.Add(new InputBinding(MakeId(path), path, "", false, false));
        return this;
    }

    /// <summary>Adds a composite ("1DAxis" or "2DVector"); add its parts with <see cref="CompositeBuilder.With"/>.</summary>
    public CompositeBuilder AddCompositeBinding(string composite)
    {
        _compositeIndex = _bindings.Count;
        _bindings.Add(new InputBinding(MakeId(composite), composite, composite, true, false));
        return new CompositeBuilder(this, _compositeIndex);
    }

    internal void AddPart(string part, string path)
    {
        if (_compositeIndex < 0)
        {
            throw new InvalidOperationException("Parts follow their composite: add the composite first.");
        }

        _bindings.Add(new InputBinding(MakeId(part + "=" + path), path, part, false, true));
    }

    // The id is a hash of where the binding sits, so the same layout built again next launch
    // matches the overrides the player saved.
    private Guid MakeId(string path)
    {
        string key = $"{Map.Asset?.Name}/{Map.Name}/{Name}#{_bindings.Count}:{path}";
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(key), hash);
        hash[6] = (byte)((hash[6] & 0x0F) | 0x50);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        return new Guid(hash[..16], bigEndian: true);
    }

    // ------------------------------------------------------------ state

    /// <summary>
    /// Starts reading the bindings and raising <see cref="Performed"/> and <see cref="Canceled"/>; does
    /// nothing when already enabled. A control that was already held in the last frame does not count as a
    /// press.
    /// </summary>
    public void Enable()
    {
        if (Enabled)
        {
            return;
        }

        Enabled = true;
        InputSystem.ActionEnabled(this);
        InputSystem.Raise(this, InputActionChange.ActionEnabled);
    }

    /// <summary>
    /// Stops reading: from now on the value is zero and no press or release is reported. Overrides are
    /// kept.
    /// </summary>
    public void Disable()
    {
        if (!Enabled)
        {
            return;
        }

        Enabled = false;
        InputSystem.ActionDisabled(this);
        InputSystem.Raise(this, InputActionChange.ActionDisabled);
    }

    /// <summary>The value as a float (pressed buttons read 1) or a Vector2; nothing else is supported.</summary>
    public T ReadValue<T>()
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            float f = Enabled ? ReadFloat(false) : 0f;
            return Unsafe.As<float, T>(ref f);
        }

        if (typeof(T) == typeof(Vector2))
        {
            Vector2 v = Enabled ? ReadVector(false) : Vector2.Zero;
            return Unsafe.As<Vector2, T>(ref v);
        }

        throw new NotSupportedException($"An action reads as float or Vector2, not {typeof(T).Name}.");
    }

    /// <summary>True every frame the action is actuated past half way.</summary>
    public bool IsPressed() => Enabled && Actuation(false) >= PressPoint;

    /// <summary>
    /// True only in the frame the actuation crossed half way upwards, as seen after the last <see
    /// cref="Input.EndFeed"/>.
    /// </summary>
    public bool WasPressedThisFrame() => Enabled && Actuation(false) >= PressPoint && Actuation(true) < PressPoint;

    /// <summary>True only in the frame the actuation fell back below half way.</summary>
    public bool WasReleasedThisFrame() => Enabled && Actuation(false) < PressPoint && Actuation(true) >= PressPoint;

    internal void RaiseEdges()
    {
        if (Performed is null && Canceled is null)
        {
            return;
        }

        if (WasPressedThisFrame())
        {
            Performed?.Invoke(this);
        }
        else if (WasReleasedThisFrame())
        {
            Canceled?.Invoke(this);
        }
    }

    private float Actuation(bool previous) => IsVectorAction ? ReadVector(previous).Length() : MathF.Abs(ReadFloat(previous));

    private float ReadFloat(bool previous)
    {
        float best = 0f;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            float v;
            if (b.IsComposite)
            {
                v = IsTwoD(b) ? ReadComposite2D(i, previous).Length() : ReadComposite1D(i, previous);
            }
            else if (b.IsPartOfComposite)
            {
                continue;
            }
            else
            {
                v = b.Control.ReadFloat(previous);
            }

            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }

        return best;
    }

    private Vector2 ReadVector(bool previous)
    {
        Vector2 best = Vector2.Zero;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            Vector2 v;
            if (b.IsComposite)
            {
                v = IsTwoD(b) ? ReadComposite2D(i, previous) : new Vector2(ReadComposite1D(i, previous), 0f);
            }
            else if (b.IsPartOfComposite)
            {
                continue;
            }
            else
            {
                v = b.Control.ReadVector(previous);
            }

            if (v.LengthSquared() > best.LengthSquared())
            {
                best = v;
            }
        }

        return best;
    }

    private static bool IsTwoD(InputBinding composite) => string.Equals(composite.Path, "2DVector", StringComparison.OrdinalIgnoreCase);

    private static bool IsPart(InputBinding part, string role) => string.Equals(part.Name, role, StringComparison.OrdinalIgnoreCase);

    private float ReadComposite1D(int composite, bool previous)
    {
        float negative = 0f, positive = 0f;
        for (int i = composite + 1; i < _bindings.Count && _bindings[i].IsPartOfComposite; i++)
        {
            var part = _bindings[i];
            float v = MathF.Abs(part.Control.ReadFloat(previous));
            if (IsPart(part, "negative"))
            {
                negative = MathF.Max(negative, v);
            }
            else if (IsPart(part, "positive"))
            {
                positive = MathF.Max(positive, v);
            }
        }

        return positive - negative;
    }

    private Vector2 ReadComposite2D(int composite, bool previous)
    {
        float up = 0f, down = 0f, left = 0f, right = 0f;
        for (int i = composite + 1; i < _bindings.Count && _bindings[i].IsPartOfComposite; i++)
        {
            var part = _bindings[i];
            float v = MathF.Abs(part.Control.ReadFloat(previous));
            if (IsPart(part, "up"))
            {
                up = MathF.Max(up, v);
            }
            else if (IsPart(part, "down"))
            {
                down = MathF.Max(down, v);
            }
            else if (IsPart(part, "left"))
            {
                left = MathF.Max(left, v);
            }
            else if (IsPart(part, "right"))
            {
                right = MathF.Max(right, v);
            }
        }

        // Diagonals on keys must not be faster than straight lines.
        var value = new Vector2(right - left, up - down);
        float length = value.Length();
        return length > 1f ? value / length : value;
    }

    // ------------------------------------------------------------ overrides and display

    /// <summary>Replaces the control of one binding (not a composite itself; its parts instead).</summary>
    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        var binding = BindingAt(bindingIndex);
        if (binding.IsComposite)
        {
            throw new InvalidOperationException($"Binding {bindingIndex} of {FullName} is a composite; override its parts.");
        }

        if (binding.SetOverride(path))
        {
            InputSystem.Raise(this, InputActionChange.BoundControlsChanged);
        }
    }

    /// <summary>
    /// Puts the authored control of one binding back; raises <see
    /// cref="InputActionChange.BoundControlsChanged"/> when an override was there.
    /// </summary>
    public void RemoveBindingOverride(int bindingIndex)
    {
        if (BindingAt(bindingIndex).SetOverride(null))
        {
            InputSystem.Raise(this, InputActionChange.BoundControlsChanged);
        }
    }

    /// <summary>
    /// Puts the authored control back on every binding of this action; raises one change only when
    /// something was overridden.
    /// </summary>
    public void RemoveAllBindingOverrides()
    {
        if (ClearOverrides())
        {
            InputSystem.Raise(this, InputActionChange.BoundControlsChanged);
        }
    }

    internal bool ClearOverrides()
    {
        bool changed = false;
        foreach (var b in _bindings)
        {
            changed |= b.SetOverride(null);
        }

        return changed;
    }

    internal bool SetOverrideQuietly(int bindingIndex, string path) =>
        (uint)bindingIndex < (uint)_bindings.Count && !_bindings[bindingIndex].IsComposite && _bindings[bindingIndex].SetOverride(path);

    /// <summary>
    /// A readable name of the control of a binding in the device's own words ("W", "Up Arrow",
    /// "Left Stick/X", "Right Trigger"), as <see cref="DisplayStringOptions.DontUseShortDisplayNames"/>
    /// gives; a composite joins its parts with '/' ("S/W", "W/S/A/D"). Also gives the device
    /// ("Keyboard") and the control path on it ("w").
    /// </summary>
    public string GetBindingDisplayString(int bindingIndex, out string deviceLayoutName, out string controlPath) =>
        GetBindingDisplayString(bindingIndex, DisplayStringOptions.DontUseShortDisplayNames, out deviceLayoutName, out controlPath);

    /// <summary>
    /// The readable name of the control of a binding; see the overload for device and path.
    /// </summary>
    public string GetBindingDisplayString(int bindingIndex) => GetBindingDisplayString(bindingIndex, out _, out _);

    /// <summary>
    /// The name of the control of a binding worded as <paramref name="options"/> say; with none, the name
    /// on the key cap or the pad ("W", "A", "RT"). A composite joins its parts with '/' and reports the
    /// device of its first part and an empty control path. Throws for an index outside the binding list.
    /// </summary>
    public string GetBindingDisplayString(int bindingIndex, DisplayStringOptions options, out string deviceLayoutName, out string controlPath)
    {
        var binding = BindingAt(bindingIndex);
        if (!binding.IsComposite)
        {
            return Describe(binding, options, out deviceLayoutName, out controlPath);
        }

        deviceLayoutName = "";
        controlPath = "";
        var text = new StringBuilder();
        for (int i = bindingIndex + 1; i < _bindings.Count && _bindings[i].IsPartOfComposite; i++)
        {
            string part = Describe(_bindings[i], options, out string layout, out _);
            if (deviceLayoutName.Length == 0)
            {
                deviceLayoutName = layout;
            }

            if (text.Length > 0)
            {
                text.Append('/');
            }

            text.Append(part);
        }

        return text.ToString();
    }

    private static string Describe(InputBinding binding, DisplayStringOptions options, out string layout, out string controlPath)
    {
        string path = (options & DisplayStringOptions.IgnoreBindingOverrides) != 0 ? binding.Path : binding.EffectivePath;
        var control = ControlPaths.Parse(path);
        string name;
        if (control.Kind != ControlKind.None)
        {
            layout = control.LayoutName;
            controlPath = control.ControlPath;
            name = (options & DisplayStringOptions.DontUseShortDisplayNames) != 0 ? control.DisplayName : control.ShortName;
        }
        else
        {
            // Unknown paths still show something the player can report.
            ControlPaths.Split(path, out layout, out controlPath);
            name = controlPath;
        }

        return (options & DisplayStringOptions.DontOmitDevice) != 0 && layout.Length > 0 && name.Length > 0 ? layout + " " + name : name;
    }

    /// <summary>Sets up letting the player choose the control of one binding; call <see cref="RebindingOperation.Start"/>.</summary>
    public RebindingOperation PerformInteractiveRebinding(int bindingIndex)
    {
        var binding = BindingAt(bindingIndex);
        if (binding.IsComposite)
        {
            throw new InvalidOperationException($"Binding {bindingIndex} of {FullName} is a composite; rebind its parts.");
        }

        return new RebindingOperation(this, bindingIndex, binding.IsPartOfComposite ? "Button" : ExpectedControlType);
    }

    private InputBinding BindingAt(int index)
    {
        if ((uint)index >= (uint)_bindings.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{FullName} has {_bindings.Count} bindings.");
        }

        return _bindings[index];
    }

    /// <summary>"Map/Action", for logs.</summary>
    public override string ToString() => FullName;
}
