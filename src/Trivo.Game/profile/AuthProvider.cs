/*
 * The account record stores these numbers as a byte, so existing values must not change.
 */
namespace Trivo.Game.Profile;
public enum AuthProvider : byte
{
    None = 0,
    GooglePlay = 1,
    Facebook = 2,
    AppleID = 3,
    Twitter = 4,
}
