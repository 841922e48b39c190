namespace Torvan;

public partial class UIWheelPopup
{
    /// <summary>A car and its picture, for the prize screens.</summary>
    public struct CarSprite
    {
        public TorvanGameplay.CarId type;
        public Sprite? icon;

        public CarSprite(TorvanGameplay.CarId type, Sprite? icon)
        {
            this.type = type;
            this.icon = icon;
        }
    }
}
