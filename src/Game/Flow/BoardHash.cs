using System.Security.Cryptography;
using System.Text;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// A short fingerprint of where a run ended: the board (state, level, every bubble's value and the bits
/// of its position) and the progress record. Two runs with the same hash played the same game.
/// </summary>
public static class BoardHash
{
    public static string Of(EngineHost host)
    {
        var text = new StringBuilder();
        if (host.Scenes.FindObjectOfType<GameScene>()?.manager is { } manager)
        {
            text.Append(manager.state).Append('|');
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
        }
        text.Append('|').Append(host.Prefs.GetString(IGameRule.PrefsGameData));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }
}
