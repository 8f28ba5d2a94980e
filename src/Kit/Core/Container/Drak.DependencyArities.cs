namespace Quorvel.Core;

public sealed partial class Drak
{
    /// <summary>A package that needs 1 other package, registered first in this order.</summary>
    public abstract class Dependency<T1> : Dependency
        where T1 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1));
    }

    /// <summary>A package that needs 2 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2> : Dependency
        where T1 : Dependency
        where T2 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2));
    }

    /// <summary>A package that needs 3 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3));
    }

    /// <summary>A package that needs 4 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4));
    }

    /// <summary>A package that needs 5 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5));
    }

    /// <summary>A package that needs 6 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6));
    }

    /// <summary>A package that needs 7 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7));
    }

    /// <summary>A package that needs 8 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8));
    }

    /// <summary>A package that needs 9 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9));
    }

    /// <summary>A package that needs 10 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10));
    }

    /// <summary>A package that needs 11 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
        where T11 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11));
    }

    /// <summary>A package that needs 12 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
        where T11 : Dependency
        where T12 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12));
    }

    /// <summary>A package that needs 13 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
        where T11 : Dependency
        where T12 : Dependency
        where T13 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13));
    }

    /// <summary>A package that needs 14 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
        where T11 : Dependency
        where T12 : Dependency
        where T13 : Dependency
        where T14 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14));
    }

    /// <summary>A package that needs 15 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
        where T11 : Dependency
        where T12 : Dependency
        where T13 : Dependency
        where T14 : Dependency
        where T15 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15));
    }

    /// <summary>A package that needs 16 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
        where T11 : Dependency
        where T12 : Dependency
        where T13 : Dependency
        where T14 : Dependency
        where T15 : Dependency
        where T16 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15), typeof(T16));
    }

    /// <summary>A package that needs 17 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16, T17> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
        where T11 : Dependency
        where T12 : Dependency
        where T13 : Dependency
        where T14 : Dependency
        where T15 : Dependency
        where T16 : Dependency
        where T17 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15), typeof(T16), typeof(T17));
    }

    /// <summary>A package that needs 18 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16, T17, T18> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
        where T11 : Dependency
        where T12 : Dependency
        where T13 : Dependency
        where T14 : Dependency
        where T15 : Dependency
        where T16 : Dependency
        where T17 : Dependency
        where T18 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15), typeof(T16), typeof(T17), typeof(T18));
    }

    /// <summary>A package that needs 19 other packages, registered first in this order.</summary>
    public abstract class Dependency<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16, T17, T18, T19> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
        where T9 : Dependency
        where T10 : Dependency
        where T11 : Dependency
        where T12 : Dependency
        where T13 : Dependency
        where T14 : Dependency
        where T15 : Dependency
        where T16 : Dependency
        where T17 : Dependency
        where T18 : Dependency
        where T19 : Dependency
    {
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15), typeof(T16), typeof(T17), typeof(T18), typeof(T19));
    }
}
