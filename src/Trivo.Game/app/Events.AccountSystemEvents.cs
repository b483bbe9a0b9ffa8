/*
 * Bus identifiers 600 to 602 for sign-in, passed to EventManager as plain ints.
 */
namespace Trivo.Game.App;
public static partial class Events
{
    public static class AccountSystemEvents
    {
        public const int GoogleLogInEvent = 600;
        public const int FaceBookLogInEvent = 601;
        public const int GoogleFBInitialized = 602;
    }
}
