using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game;

/// <summary>One button of the shape bar: shows a shape's icon and turns the player into it.</summary>
public sealed class SwitchShapeButton : Component
{
    public Shape shape;
    public Image icon;
    public SceneObject selectedImage;
    public Button _button;

    protected override void OnFirstFrame() => _button.Clicked = OnButtonClicked;

    public void OnButtonClicked()
    {
        GameController.instance?.SwitchShape((int)shape);
        selectedImage.SetActive(true);
    }

    public void ResetSelected() => selectedImage.SetActive(false);

    public void SelectShape(Shape sh, Sprite sp)
    {
        shape = sh;
        icon.Sprite = sp;
    }

    /// <summary>Whether a press reaches <see cref="OnButtonClicked"/>.</summary>
    public void SetPressable(bool pressable) => _button.Pressable = pressable;
}
