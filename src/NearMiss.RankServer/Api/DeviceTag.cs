using System.Security.Cryptography;
using System.Text;

namespace NearMiss.RankServer.Api;

/// <summary>
/// The short tag a board shows instead of a device id: the first six hex digits of the id's SHA-256. A public
/// board never shows the id itself, since knowing a device's id is all it takes to submit as that device.
/// </summary>
public static class DeviceTag
{
    public static string Of(string device)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(device), hash);
        return Convert.ToHexString(hash[..3]);
    }
}
