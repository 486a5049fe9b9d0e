/*
 * Checks how keys, mouse and gamepad drive on-screen buttons and sticks through ControlBindings.
 * Controls builds a canvas with one button and two sticks and binds them. A test then sets device
 * state, steps the host so that the bindings are applied, and reads the controls or a click
 * counter. The bindings are static state that outlives a host, which the last test relies on.
 */
using System.Numerics;

namespace SchoolTown.Engine.Tests.Host;

public sealed class ControlBindingTests
{
    /// <summary>
    /// The locals are filled inside the load callback, so the returned tuple depends on that
    /// callback having run before LoadScene returns. The listener drops the int from onJump, which
    /// lets a test pass () =&gt; 0 when clicks don't matter.
    /// </summary>
    private static (Button jump, Joystick stick, Joystick look) Controls(HeadlessHost host, Func<int> onJump)
    {
        Button jump = null!;
        Joystick stick = null!, look = null!;
        host.LoadScene("controls", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = new GameObject("Jump", canvas.transform);
            jump = b.AddComponent<Button>();
            jump.onClick.AddListener(() => onJump());
            var s = new GameObject("Stick", canvas.transform);
            stick = s.AddComponent<Joystick>();
            var l = new GameObject("Look", canvas.transform);
            look = l.AddComponent<Joystick>();
            ControlBindings.BindButton(jump, KeyCode.J, GamepadButton.A, "Jump");
            ControlBindings.BindJoystick(stick, StickSource.Move);
            ControlBindings.BindJoystick(look, StickSource.Look);
        });
        return (jump, stick, look);
    }

    [Fact]
    public void Rebinding_a_button_to_another_key_changes_the_bindings_version()
    {
        using var host = new HeadlessHost();
        var (jump, _, _) = Controls(host, () => 0);
        int before = ControlBindings.version;
        ControlBindings.BindButton(jump, KeyCode.H, GamepadButton.A, "Jump");
        Assert.NotEqual(before, ControlBindings.version);
        Assert.Contains(ControlBindings.buttons, b => b.button == jump && b.key == KeyCode.H);
    }

    [Fact]
    public void Dragging_with_the_right_mouse_button_pushes_the_look_stick_and_letting_go_releases_it()
    {
        using var host = new HeadlessHost();
        var (_, stick, look) = Controls(host, () => 0);
        Input.SetMouseDelta(new Vector2(4, 0));
        host.Step();
        Assert.Equal(0f, look.Horizontal);
        host.SetKey(KeyCode.Mouse1, true);
        // The delta is set again before the step because each step needs its own mouse movement;
        // here the same 4 units count, as the right button is now down.
        Input.SetMouseDelta(new Vector2(4, 0));
        host.Step();
        Assert.Equal(0.5f, look.Horizontal, 3);
        Assert.Equal(0f, stick.Horizontal);
        Input.SetMouseDelta(new Vector2(-40, 0));
        host.Step();
        // A delta of 4 gave 0.5, so -40 would go far past the end of the stick; the deflection is
        // limited to -1.
        Assert.Equal(-1f, look.Horizontal, 3);
        host.SetKey(KeyCode.Mouse1, false);
        host.Step();
        Assert.Equal(0f, look.Horizontal);
    }

    [Fact]
    public void A_bound_key_or_pad_button_clicks_once_per_press_and_not_while_hidden()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        var (jump, _, _) = Controls(host, () => clicks++);
        Assert.Equal("J / (A)", jump.hotkeyLabel);

        host.SetKey(KeyCode.J, true);
        // Five frames with the key down are still one press, so one click.
        host.Step(5);
        Assert.Equal(1, clicks);
        Assert.True(jump.isPressed, "held key shows the pressed look");
        host.SetKey(KeyCode.J, false);
        host.Step();
        Assert.False(jump.isPressed);

        // Index 1 of the button array is the one that reaches GamepadButton.A. It is reported down
        // before both frames, so the second report continues the same press and the total rises
        // only from 1 to 2.
        ControlBindings.SetGamepad(true, [false, true], Vector2.Zero, Vector2.Zero);
        host.Step();
        ControlBindings.SetGamepad(true, [false, true], Vector2.Zero, Vector2.Zero);
        host.Step();
        Assert.Equal(2, clicks);
        ControlBindings.SetGamepad(false, [], Vector2.Zero, Vector2.Zero);

        jump.gameObject.SetActive(false);
        // Neither an inactive button nor, below, one that is not interactable may click, so the
        // count stays at 2.
        host.PressKey(KeyCode.J);
        Assert.Equal(2, clicks);
        jump.gameObject.SetActive(true);
        jump.interactable = false;
        host.PressKey(KeyCode.J);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Keys_push_the_bound_sticks_and_a_deflection_set_directly_stays_while_the_keys_are_idle()
    {
        using var host = new HeadlessHost();
        var (_, stick, look) = Controls(host, () => 0);
        host.SetKey(KeyCode.W, true);
        host.SetKey(KeyCode.D, true);
        host.SetKey(KeyCode.LeftArrow, true);
        host.Step();
        // W and D together would be (1, 1), with a length of 1.414; scaled to length 1, each axis
        // is 0.7071.
        Assert.Equal(0.7071f, stick.Horizontal, 3);
        Assert.Equal(0.7071f, stick.Vertical, 3);
        Assert.Equal(-1f, look.Horizontal);
        host.SetKey(KeyCode.W, false);
        host.SetKey(KeyCode.D, false);
        host.SetKey(KeyCode.LeftArrow, false);
        host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Idle keys must not write zero over the stick each frame, or this value would be gone
        // after the first of the ten steps.
        host.SetJoystick(stick, 0f, -0.5f);
        host.Step(10);
        Assert.Equal(-0.5f, stick.Vertical);
    }

    [Fact]
    public void Bindings_of_a_scene_that_is_gone_are_dropped()
    {
        // The host is disposed before the next one starts, so its button binding could only
        // survive in the static list.
        using (var host = new HeadlessHost()) Controls(host, () => 0);
        using var next = new HeadlessHost();
        next.LoadScene("empty", _ => new GameObject("Nothing"));
        next.Step();
        Assert.Empty(ControlBindings.buttons);
    }
}
