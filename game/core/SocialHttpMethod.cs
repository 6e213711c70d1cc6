/*
 * Names the verb of a social-network request; GET is the zero default.
 */
namespace Racer.Game.Core;

public enum SocialHttpMethod
{
    GET = 0,
    POST = 1,
    DELETE = 2,
}
