/*
 * Numbers the currencies; None is 0, so an unset field names no currency.
 */
namespace Racer.Game.Core;

public enum Currency
{
    None = 0,
    soft_currency = 1,
    hard_currency = 2,
    token_currency = 3,
}
