namespace Torvan;

public partial class PlayerPersistentData
{
    public partial class PlayerData
    {
        /// <summary>Still locked: the player's level is below <see cref="unlockAtLevel"/> (and, after a status update, not owned).</summary>
        public bool locked;
        /// <summary>Reserved as a daily-bonus prize.</summary>
        public bool lockedByDaily;
        /// <summary>Made buyable by an unlock.</summary>
        public bool canBeBought;
        public bool owned;
        public int cost;
        public int alternativeCost;
        public int rentCost = 400;
        public int unlockAtLevel;
        public PriceData.CurrencyType currency;
        public PriceData.CurrencyType alternativeCurrency;

        public PlayerData(TorvanGameplay.CarId carId, int acceleration, int maxSpeed, int resistance, int turboSpeed,
            bool owned, bool lockedByDaily, bool canBeBought, int unlockAtLevel, int cost, int alternativeCost,
            PriceData.CurrencyType currency, PriceData.CurrencyType alternativeCurrency)
            : this(carId, acceleration, maxSpeed, resistance, turboSpeed)
        {
            this.owned = owned;
            this.lockedByDaily = lockedByDaily;
            this.canBeBought = canBeBought;
            this.unlockAtLevel = unlockAtLevel;
            this.cost = cost;
            this.alternativeCost = alternativeCost;
            this.currency = currency;
            this.alternativeCurrency = alternativeCurrency;
            rentCost = 400;
            locked = Instance.Level < unlockAtLevel;
        }

        /// <summary>
        /// The car becomes owned. The cars are written before the profile's flush, so the debit (already taken by
        /// the caller) and the car reach the disk together.
        /// </summary>
        public void BuyCar()
        {
            lockedByDaily = false;
            owned = true;
            var profile = Instance;
            profile.SaveCars();
            profile.Save(true);
            if (unlockAtLevel > 0) ServiceLinks.SpecialVehicleBought?.Invoke(unlockAtLevel);
        }

        /// <summary>The car becomes buyable; written and flushed at once.</summary>
        public void UnlockCar()
        {
            Log.Info("***** UnlockCar " + carId);
            lockedByDaily = false;
            canBeBought = true;
            var profile = Instance;
            profile.SaveCars();
            profile.Save(true);
        }

        public void UpdateStatus() => locked = Instance.Level < unlockAtLevel && !owned;

        /// <summary>0 acceleration, 1 maxSpeed, 2 resistance, 3 turboSpeed; any other index gives acceleration.</summary>
        public int GetStatAmountByIndex(int index) => index switch
        {
            1 => maxSpeed,
            2 => resistance,
            3 => turboSpeed,
            _ => acceleration,
        };

        /// <summary>Sets a stat by the same index as <see cref="GetStatAmountByIndex"/>.</summary>
        public void SetStatAmountByIndex(int index, int value)
        {
            switch (index)
            {
                case 1: maxSpeed = value; break;
                case 2: resistance = value; break;
                case 3: turboSpeed = value; break;
                default: acceleration = value; break;
            }
        }
    }
}
