/*
 * Gives each outcome of a user-service answer a fixed byte, so renumbering a member changes what
 * peers read.
 */
namespace Trivo.Protocol;

/// <summary>The error byte of user-service answers.</summary>
public enum ErrorCode : byte
{
    None = 0,
    NoDeviceID = 1,
    CreateUserFailed = 2,
    UserNotFound = 3,
    Mongo = 4,
    UserIDInvalid = 5,
    AuthPlayerIDInvalid = 6,
    APISyncVersionInvalid = 7,
    UserUpdateFailed = 8,
    UserGetNeedToLogoutFirst = 9,
}
