using System.Security.Cryptography;
using System.Text;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>The board as it stands (state, every bubble's value and position bits), hashed: a playback that ends on the same hash repeated the run.</summary>
public static class DailyBoardHash
{
    public static string Of(GameManager manager)
    {
        var text = new StringBuilder().Append(manager.state).Append('|');
        if (manager.level is { } level && level.IsAlive())
        {
            text.Append(level.GameObject.Name).Append('|');
            foreach (var ball in level.allBalls)
            {
                var p = ball.GetPosition();
                text.Append(ball.valid ? 'v' : 'x').Append(ball.mergeValue).Append('@')
                    .Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(';');
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }
}
