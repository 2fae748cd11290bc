using Lowlight.Engine.Input;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// Swaps an on-screen button's picture on the press and release edges of its own named button. A press and a
/// release in one frame end on the idle picture.
/// </summary>
public sealed class ButtonDownTextureChange : Component
{
    TouchButton m_Button = null!;
    ScreenTexture guiTexture = null!;
    public string? idleTexture;
    public string? activeTexture;
    string idle = "";
    string active = "";
    bool down;

    protected override void OnCheckScene(SceneCheck check)
    {
        m_Button = check.Own<TouchButton>();
        if (check.AllFound) check.Require(!string.IsNullOrEmpty(m_Button.ButtonName), "its TouchButton names no button to follow");
        guiTexture = check.Own<ScreenTexture>();
        idle = check.Found(string.IsNullOrEmpty(idleTexture) ? null : idleTexture, "idleTexture is not set");
        active = check.Found(string.IsNullOrEmpty(activeTexture) ? null : activeTexture, "activeTexture is not set");
    }

    // Until the first press the button shows whatever picture the scene gave it.
    protected override void OnFrame()
    {
        if (Input.GetButtonDown(m_Button.ButtonName) && !down)
        {
            guiTexture.Texture = active;
            down = true;
        }
        if (Input.GetButtonUp(m_Button.ButtonName) && down)
        {
            guiTexture.Texture = idle;
            down = false;
        }
    }
}
