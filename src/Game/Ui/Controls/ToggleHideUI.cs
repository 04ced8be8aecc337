/// <summary>
/// Shows or hides a set of user-interface objects at once. Other objects are switched on or off with
/// every descendant; the component's own object, when listed, stays active and is made visible or
/// invisible through the colours of its image and its text label instead. Nothing is applied until
/// <see cref="Toggle"/> or <see cref="SetState"/> runs.
/// </summary>
public class ToggleHideUI : Component
{
    /// <summary>The objects to show or hide; may contain this component's own object.</summary>
    public SceneObject[] images = [];

    /// <summary>True: shown; false: hidden.</summary>
    public bool state = true;

    /// <summary>Flips <see cref="state"/> and applies it.</summary>
    public void Toggle()
    {
        state = !state;
        ApplyState();
    }

    /// <summary>Sets <see cref="state"/> to the argument as it is (true shows) and applies it.</summary>
    public void SetState(bool isHidden)
    {
        state = isHidden;
        ApplyState();
    }

    /// <summary>Shows or hides every listed object according to <see cref="state"/>.</summary>
    public void ApplyState()
    {
        foreach (var item in images)
        {
            if (ReferenceEquals(item, SceneObject))
            {
                GetComponent<Image>()!.Color = state ? Color.White : Color.Clear;
                GetComponentInChildren<TextLabel>(true)!.Color = state ? Color.Black : Color.Clear;
            }
            else
                _Toggle(item);
        }
    }

    /// <summary>Sets the active flag of <paramref name="item"/> and of every descendant to <see cref="state"/>.</summary>
#pragma warning disable IDE1006 // The wiring knows the operation by this name.
    public void _Toggle(SceneObject item)
#pragma warning restore IDE1006
    {
        item.SetActive(state);
        var t = item.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            _Toggle(t.GetChild(i).SceneObject);
    }
}
