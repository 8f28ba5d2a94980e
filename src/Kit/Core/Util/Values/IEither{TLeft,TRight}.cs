/*
 * Hands a two-sided value to callbacks, covariantly in both type parameters.
 */
namespace Quorvel.Core.Util;

public interface IEither<out TLeft, out TRight>
{
    TOut Match<TOut>(Func<TLeft, TOut> funcLeft, Func<TRight, TOut> funcRight);

    void Match(Action<TLeft> actionLeft, Action<TRight> actionRight);
}
