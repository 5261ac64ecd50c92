/*
 * Connects widget events to script functions named after the event and the widget. BindEvents goes
 * through the bound containers, finds a handler by the container's type name and lets it attach or
 * detach each live widget. Once attached, most events end in Forward, which joins prefix and
 * widget name, looks the function up and calls it with the view and the event's value; clicks go
 * to OnClickButton instead. Listener-based widgets other than input fields add a listener on every
 * bind, so unbind before binding again.
 */
using Client.Library.LuaBinding;
using Engine;
using Engine.UI;

namespace Client.Library;

public partial class ComponentsBinder
{
    /// <summary>Binds (true) or unbinds (false) the events of one widget; keyed by the widget type's simple class name.</summary>
    private static readonly Dictionary<string, Action<ComponentsBinder, Component, bool>> _eventBinding = new()
    {
        [nameof(ExtendButton)] = (b, c, bind) => { if (c is ExtendButton e) b.BindExtendButton(e, bind); },
        [nameof(Slider)] = (b, c, bind) =>
        {
            // The type name is plain text in the binding data, so the widget's real type is
            // checked before use.
            if (c is not Slider s) return;
            // The name is read when the event fires, so a renamed widget calls the function of its
            // new name. The lambda is not kept, which is why unbinding clears the whole event.
            if (bind) s.OnValueChanged.AddListener(v => b.Forward(ConcatConst.ONSLIDER, s.Name, v));
            else s.OnValueChanged.RemoveAllListeners();
        },
        [nameof(InputField)] = (b, c, bind) => { if (c is InputField i) b.BindInput(i, bind); },
        [nameof(ScrollRect)] = (b, c, bind) =>
        {
            if (c is not ScrollRect s) return;
            if (bind) s.OnValueChanged.AddListener(v => b.Forward(ConcatConst.ONSCROLLCHANGED, s.Name, v));
            else s.OnValueChanged.RemoveAllListeners();
        },
        [nameof(Dropdown)] = (b, c, bind) =>
        {
            if (c is not Dropdown d) return;
            if (bind) d.OnValueChanged.AddListener(v => b.Forward(ConcatConst.ONDROPDOWNCHANGED, d.Name, v));
            else d.OnValueChanged.RemoveAllListeners();
        },
        [nameof(Scrollbar)] = (b, c, bind) =>
        {
            if (c is not Scrollbar s) return;
            if (bind) s.OnValueChanged.AddListener(v => b.Forward(ConcatConst.ONSCROLLBARCHANGED, s.Name, v));
            else s.OnValueChanged.RemoveAllListeners();
        },
        [nameof(Toggle)] = (b, c, bind) =>
        {
            if (c is not Toggle t) return;
            if (bind) t.OnValueChanged.AddListener(v => b.Forward(ConcatConst.ONTOGGLECHANGED, t.Name, v));
            else t.OnValueChanged.RemoveAllListeners();
        },
        [nameof(EventTrigger)] = (b, c, bind) => { if (c is EventTrigger t) b.BindTrigger(t, bind); },
        [nameof(DragHandlerListener)] = (b, c, bind) => { if (c is DragHandlerListener d) b.BindDrag(d, bind); },
    };

    private void BindEvents(bool bind)
    {
        foreach (var container in BindContainers ?? [])
        {
            // Containers whose type name has no handler are skipped silently; their widgets simply
            // forward no events.
            if (container is null || !_eventBinding.TryGetValue(container.TypeName ?? "", out var binder)) continue;
            // Both destroyed checks run again for each widget, so the loop leaves the rest alone
            // once this binder is gone.
            foreach (var c in container.Components ?? [])
                if (!IsDestroyed && c?.Target is { IsDestroyed: false } target) binder(this, target, bind);
        }
    }

    private void BindExtendButton(ExtendButton e, bool bind)
    {
        // These are single delegates, so binding replaces whatever was set and repeating it does
        // not double the calls.
        e.OnClick = bind ? OnClickButton : null;
        e.OnLongPress = bind ? (name, down) => Forward(ConcatConst.LONGPRESS, name, down) : null;
        e.OnPress = bind ? (name, down) => Forward(ConcatConst.PRESS, name, down) : null;
    }

    private void BindInput(InputField input, bool bind)
    {
        // Cleared in both directions: unbinding ends here, and rebinding starts from an empty
        // event instead of forwarding twice.
        input.OnValueChanged.RemoveAllListeners();
        input.OnEndEdit.RemoveAllListeners();
        if (!bind) return;
        input.OnValueChanged.AddListener(text => Forward(ConcatConst.ONINPUTCHANGED, input.Name, text));
        input.OnEndEdit.AddListener(text =>
        {
            Forward(ConcatConst.ONINPUTENDEDIT, input.Name, text);
            // Editing can also end without Enter, so submit is forwarded only if one of the Enter
            // keys went down in this frame, and always after the end-edit call.
            if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
                Forward(ConcatConst.ONINPUTSUBMIT, input.Name, text);
        });
    }

    private void BindTrigger(EventTrigger trigger, bool bind)
    {
        if (!bind)
        {
            foreach (var entry in trigger.Triggers) entry.Callback.RemoveAllListeners();
            return;
        }
        // Press and release reach the same script function and differ only in the flag: true for
        // down, false for up. Entries for other event types are left without a listener.
        Action<BaseEventData> down = _ => Forward(ConcatConst.ONPRESSED, trigger.Name, true);
        Action<BaseEventData> up = _ => Forward(ConcatConst.ONPRESSED, trigger.Name, false);
        foreach (var entry in trigger.Triggers)
        {
            if (entry.EventID == EventTriggerType.PointerDown) entry.Callback.AddListener(down);
            else if (entry.EventID == EventTriggerType.PointerUp) entry.Callback.AddListener(up);
        }
    }

    private void BindDrag(DragHandlerListener d, bool bind)
    {
        if (!bind)
        {
            d.onBeginDrag = d.onDrag = d.onDrop = d.onEndDrag = d.onClick = null;
            return;
        }
        d.onBeginDrag = (go, e) => Forward(ConcatConst.ONBEGINDRAG, go.Name, e);
        d.onDrag = (go, e) => Forward(ConcatConst.ONDRAG, go.Name, e);
        d.onDrop = (go, e) => Forward(ConcatConst.ONDROP, go.Name, e);
        d.onEndDrag = (go, e) => Forward(ConcatConst.ONENDDRAG, go.Name, e);
        // The click drops its event data and takes the same route as a button click, with the
        // object passed along.
        d.onClick = (go, _) => OnClickButton(go.Name, go);
    }

    /// <summary>Calls prefix_widget(view, value) when the view has it; nothing otherwise.</summary>
    private void Forward<T>(string prefix, string widget, T value)
    {
        var view = _owner;
        if (view is null) return;
        // T selects the delegate type for the value passed. The lookup happens per event, and a
        // view without such a function is normal, so null is ignored.
        GetFunc<Action<LuaTable, T>>(GetConcatString(prefix, widget))?.Invoke(view, value);
    }
}
