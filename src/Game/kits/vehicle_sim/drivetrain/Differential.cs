/*
 * Converts between one driveshaft and two wheel sides: side speeds average into a driveshaft
 * speed, and driveshaft torque splits into side torques. UpdateDriveshaftSpeed stores the side
 * speeds that UpdateWheelTorques later reads for its locking term, so calling them the other way
 * round locks on the previous speeds.
 */
namespace Ravix.Racing;

/// <summary>A differential with a final drive and a limited-slip locking torque between its two sides.</summary>
public class Differential
{
    public float finalDrive, antiSlip, antiSlipTorque, antiSlipTorqueDecCoeff, torqueSplit;
    public float sideLeftSpeed, sideRightSpeed, sideLeftTorque, sideRightTorque;

    public Differential(float finalDrive, float antiSlip, float antiSlipTorque, float antiSlipTorqueDecCoeff, float torqueSplit)
    {
        this.finalDrive = finalDrive;
        this.antiSlip = antiSlip;
        this.antiSlipTorque = antiSlipTorque;
        this.antiSlipTorqueDecCoeff = antiSlipTorqueDecCoeff;
        this.torqueSplit = torqueSplit;
    }

    public float TorqueSplit { get => torqueSplit; set => torqueSplit = value; }
    public float FinalDrive => finalDrive;
    public float AntiSlip => antiSlip;
    public float SideLeftSpeed => sideLeftSpeed;
    public float SideRightSpeed => sideRightSpeed;
    public float SideLeftTorque => sideLeftTorque;
    public float SideRightTorque => sideRightTorque;

    public float DriveshaftSpeed => (sideLeftSpeed + sideRightSpeed) * 0.5f * finalDrive;

    public float UpdateDriveshaftSpeed(float leftSpeed, float rightSpeed)
    {
        sideLeftSpeed = leftSpeed;
        sideRightSpeed = rightSpeed;
        return DriveshaftSpeed;
    }

    public void UpdateWheelTorques(float driveshaftTorque)
    {
        // A positive antiSlipTorque makes the gain follow the driveshaft torque, leaving antiSlip
        // as the cap alone; otherwise antiSlip is both gain and cap.
        float k = antiSlipTorque > 0f ? antiSlipTorque * driveshaftTorque : antiSlip;
        // Negative driveshaft torque still has to lock, so the gain's sign is flipped and its
        // strength scaled for that case.
        if (k < 0f) k = -k * antiSlipTorqueDecCoeff;
        k = MathF.Max(k, 0f);
        float locking = MathX.Clamp(k * (sideLeftSpeed - sideRightSpeed), -antiSlip, antiSlip);
        float tin = finalDrive * driveshaftTorque;
        // Locking moves torque from the faster side to the slower one and leaves the sum at tin:
        // 1000 split 0.5 with locking 100 gives 400 left and 600 right.
        sideLeftTorque = tin * (1f - torqueSplit) - locking;
        sideRightTorque = locking + tin * torqueSplit;
    }
}
