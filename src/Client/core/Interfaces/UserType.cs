/*
 * Tells sign-in providers apart through IUser.Type; an unset value reads as Facebook.
 */
namespace Orbis.User;

public enum UserType
{
    Facebook = 0,
    Apple = 1,
}
