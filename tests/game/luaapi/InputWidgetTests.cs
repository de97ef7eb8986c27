/*
 * Checks the Lua side of sliders, sprites, input fields and check buttons. Every test works on one
 * box at the centre of the screen and adds the widget under test to it or to a child. Scripts
 * change the state, and Click sends a real tap through the input system, so enabling and disabling
 * are judged by what a touch does.
 */
using Grelvo.Assets;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.LuaApi;

public sealed class InputWidgetTests : LuaTest
{
    private readonly Scenelet mBox;

    /// <summary>
    /// The collider is what lets a tap hit the box, and scripts reach the box through the global of
    /// the same name.
    /// </summary>
    public InputWidgetTests()
    {
        mBox = new Scenelet("Box", CreateUiRoot().Transform);
        mBox.Add<ColorWidget>().Resize(200, 100);
        mBox.Add<BoxCollider>();
        SetGlobal("box", mBox);
    }

    [Fact]
    public void ASliderKeepsOneCallbackAndFollowsPressesWhileEnabled()
    {
        ImageWidget bar = AddChild<SpriteWidget>();
        bar.Resize(200, 20);
        mBox.Add<Slider>().Foreground = bar;
        // The second assignment replaces the first, so error is not called. Setting 7 is clamped
        // to 1, which is the first value heard.
        Lua("""
            slider, heard = box:GO_GetZorpSlider(), {}
            slider.OnValueChanged = error
            slider.OnValueChanged = function() table.insert(heard, slider.value) end
            slider.value = 7
            slider:Disable()
            """);
        // The slider is disabled, so this tap leaves the value at 1. The next one, after Enable,
        // lands in the middle of the 200 wide bar and gives 0.5.
        Click();
        Lua("same(slider.value, 1) slider:Enable()");
        Click();
        // The callback is removed before the value is set to 0, so the count stays at two.
        Lua("""
            slider.OnValueChanged = nil
            slider.value = 0
            same(#heard, 2, heard[1], 1, heard[2], 0.5)
            """);

        mBox.DestroyNow();
        Lua("fails('invalid arguments to method: Slider.value', function() return slider.value end)");
    }

    [Fact]
    public void ASpriteKeepsItsSizeUnlessItIsSnapped()
    {
        SpriteWidget sprite = AddChild<SpriteWidget>();
        sprite.Atlas = PkgBundleMgr.Load<Atlas>("addons/atlas/LevelUi");
        sprite.Resize(10, 10);
        // Without the second argument the new picture is drawn in the old 10 by 10 size.
        Lua("sprite = box:GO_GetComponent(TextureGraphic.GetClassType(), 0) sprite:SetTexture('BIGSTAR-02')");
        Assert.Equal((10, 10), (sprite.Width, sprite.Height));

        // Passing true takes the picture's own size and leaves the aspect lock free, even though
        // SetBaseOnWidth ran just before. Flip numbers outside the range still give a valid flip:
        // 7 becomes Both, and -1 below becomes None.
        Lua("sprite:SetBaseOnWidth(20) sprite:SetTexture('BIGSTAR-02', true) sprite:SetDrawFlip(7)");
        Assert.Equal((AspectLock.Free, Flip.Both), (sprite.AspectLock, sprite.Flip));
        Assert.Equal(sprite.ShownSprite!.Size.X, sprite.Width, tolerance: 2);

        Lua("""
            sprite:SetDrawFlip(-1)
            sprite.SetDrawFlip(nil, 1)
            fails("invalid arguments to method TextureGraphic:SetTexture", sprite.SetTexture, box, "x")
            """);
        Assert.Equal(Flip.None, sprite.Flip);
    }

    /// <summary>
    /// The same tap is sent twice, once disabled and once enabled, so the difference in IsEditing
    /// comes from the switch and not from the tap missing the box.
    /// </summary>
    [Fact]
    public void AnInputFieldIsEditedOnlyWhileEnabled()
    {
        TextInput input = mBox.Add<TextInput>();
        input.Label = AddChild<Label>();
        SetGlobal("input", input);
        Lua("""
            input.text = "né"
            same(input.text, "né", input:GetTextField().SetTextColor ~= nil, true)
            fails('Usage: Enable("void")', input.Enable, input, true)
            fails("invalid arguments to method: InputField:GetFontString", input.GetTextField, 5)
            input:Disable()
            """);
        Click();
        Assert.False(input.IsEditing);
        Lua("input:Enable()");
        Click();
        Assert.True(input.IsEditing);
    }

    [Fact]
    public void ACheckButtonIsFlippedOnlyWhileEnabled()
    {
        Toggle toggle = mBox.Add<Toggle>();
        SetGlobal("toggle", toggle);
        // No checked texture exists until ActiveSprite is set further down, so this reads nil.
        Lua("toggle:SetChecked(true) toggle:Disable() same(toggle:GetCheckedTexture(), nil)");
        Click();
        Lua("same(toggle:GetChecked(), true) toggle:Enable()");
        // This tap turns the button from checked to unchecked, which the next script reads.
        Click();

        toggle.ActiveSprite = AddChild<SpriteWidget>();
        // Depth and index written through the toggle are read back from box, because both stand
        // for the same scene object.
        Lua("""
            toggle.GO_depth, toggle.GO_index = 3, 4
            same(toggle:GetChecked(), false, box.GO_depth, 3, box.GO_index, 4)
            assert(toggle:GetCheckedTexture().SetTexture)
            fails("Usage: GetChecked()", toggle.GetChecked, toggle, 1)
            fails("invalid arguments to method: CheckButton:SetChecked", toggle.SetChecked, toggle:GetTexture(0), true)
            """);
    }

    /// <summary>
    /// The point is the middle of the screen, where the box sits. The frames after the tap are
    /// needed because input is handled while frames run.
    /// </summary>
    private void Click()
    {
        Mouse.Tap(new Vector2(360, 640));
        RunFrames(3);
    }

    private T AddChild<T>() where T : Component, new() => new Scenelet("Child", mBox.Transform).Add<T>();
}
