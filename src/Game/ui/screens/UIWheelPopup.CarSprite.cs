namespace Torvan;

public partial class UIWheelPopup
{
    /// <summary>A car and its picture, for the prize screens.</summary>
    public struct CarSprite
    {
        public TorvanGameplay.CarId carId;
        public Sprite? sprite;

        public CarSprite(TorvanGameplay.CarId carId, Sprite? sprite)
        {
            this.carId = carId;
            this.sprite = sprite;
        }
    }
}
