using System.Numerics;

namespace Velkas.Match.View;

/// <summary>The pose of one die at one recorded frame.</summary>
public sealed class DieFrameData
{
    public float px, py, pz, rx, ry, rz;

    /// <summary>World position.</summary>
    public Vector3 position;

    /// <summary>Euler angles in degrees, as read.</summary>
    public Vector3 rotation;

    /// <summary>The orientation of <see cref="rotation"/>.</summary>
    public Quaternion quaternion = Quaternion.Identity;

    public DieFrameData()
    {
    }

    public DieFrameData(float px, float py, float pz, float rx, float ry, float rz)
    {
        this.px = px; this.py = py; this.pz = pz;
        this.rx = rx; this.ry = ry; this.rz = rz;
        position = new Vector3(px, py, pz);
        rotation = new Vector3(rx, ry, rz);
        quaternion = DieOrientation.FromEuler(rotation);
    }

    internal bool isFinite =>
        float.IsFinite(px) && float.IsFinite(py) && float.IsFinite(pz) &&
        float.IsFinite(rx) && float.IsFinite(ry) && float.IsFinite(rz);
}
