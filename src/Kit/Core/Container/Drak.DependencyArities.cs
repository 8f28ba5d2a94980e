/*
 * Gives a package class a base type for one to nineteen needed packages, so that it declares them
 * simply by naming them as type arguments. Each class here answers from those arguments in two
 * ways: Dependencies returns them as data with repeats removed, and RegisterDependencies hands
 * each one to the builder as a typeof that the trimmer can follow. Control enters through
 * RegisterDependenciesWith on the non-generic base, lands in the override of the package's own
 * class, and goes out to Builder.Register once per type argument, from left to right. The classes
 * hold no state and leave Init to the concrete package. The two lists inside a class must change
 * together.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quorvel.Core;

public sealed partial class Drak
{
    /// <summary>A package that needs 1 other package, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1> : Dependency
        where T1 : Dependency
    {
        /// <summary>
        /// Ordered runs again on each read and ends in ToArray, so two reads give equal contents
        /// but different arrays. One argument cannot repeat; the call goes through Ordered so that
        /// the result has the same form as in the larger classes.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1));

        /// <summary>
        /// A package in another assembly can derive from this class but cannot override or call
        /// this method, because private protected limits both to derived classes in this assembly.
        /// Its type argument alone therefore decides what is passed on. The base method has an
        /// empty body, so there is no need to call it.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            // The type is spelled out instead of being read from Dependencies in a loop. A Type
            // taken from a collection carries no DynamicallyAccessedMembers information, while
            // typeof(T1) carries what the attribute on T1 states. Taking the attribute off, or
            // turning this into a loop, would cut the link that keeps the package's constructor in
            // a trimmed build.
            builder.Register(typeof(T1));
        }
    }

    /// <summary>A package that needs 2 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2> : Dependency
        where T1 : Dependency
        where T2 : Dependency
    {
        /// <summary>
        /// Two is the smallest count where a repeat can occur. Dependency&lt;A, A&gt; yields one
        /// entry, and Dependency&lt;B, A&gt; yields B then A, since the order is that of the
        /// arguments and not of the names.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2));

        /// <summary>
        /// The class derives from the non-generic Dependency and not from the one-argument class,
        /// so it has to pass T1 itself as well as T2. It also means that Dependency&lt;A, B&gt; is
        /// not a Dependency&lt;A&gt;: code that accepts any package must take the non-generic type.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            // T1's own needs are reached from inside this call, through the RegisterDependencies
            // of T1, before T2 has its turn. If T1 needs X, then X is dealt with ahead of T2 even
            // though this class does not mention it.
            builder.Register(typeof(T1));
            // Nothing here filters repeats as Ordered does. For Dependency<A, A> this is a second
            // Register call for A, although Dependencies shows A once, so a change to Register has
            // to allow for the same type arriving again.
            builder.Register(typeof(T2));
        }
    }

    /// <summary>A package that needs 3 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
    {
        /// <summary>
        /// The number of entries can be lower than the number of type arguments. Dependency&lt;A,
        /// B, A&gt; gives A, B with a Count of 2, because the later A is dropped and the first
        /// keeps its place.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3));

        /// <summary>
        /// Swapping two type arguments in a package's base list leaves the same set of needs but
        /// changes the order of these calls, so reordering that list is a change in behaviour and
        /// not just in style.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            // No exception is caught on the way. If the call for T2 throws, this one is not
            // reached, the call for T1 is not undone here, and the exception goes on to the caller
            // of RegisterDependenciesWith.
            builder.Register(typeof(T3));
        }
    }

    /// <summary>A package that needs 4 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
    {
        /// <summary>
        /// Entries are compared as Type objects, so only the very same type counts as a repeat. A
        /// package and a class derived from it stay two entries: with Derived as a subclass of A,
        /// Dependency&lt;A, B, B, Derived&gt; gives A, B, Derived.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4));

        /// <summary>
        /// Dependencies is public and virtual, so a concrete package can override it, but that has
        /// no effect on the calls below, which read the type arguments directly. To change what is
        /// registered, change the arguments.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
        }
    }

    /// <summary>A package that needs 5 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
    {
        /// <summary>
        /// Callers need no null check on the entries: typeof never yields null, and the constraints
        /// make the compiler reject an argument that is not a Dependency.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5));

        /// <summary>
        /// In the constraints, Dependency without type arguments means the non-generic base. Every
        /// class here derives from it, so a package built on any of these arities can serve as an
        /// argument of any other.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            // If T1 itself needs T4, then T4 is reached within this call, ahead of T2 and T3, and
            // its own line further down calls Register for it again. The order written here is the
            // order of the direct calls, not a full picture of the order in which packages are
            // reached.
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
        }
    }

    /// <summary>A package that needs 6 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
    {
        /// <summary>
        /// Each type parameter appears in four places: the parameter with its attribute, the
        /// constraint, this list and the Register calls. A parameter missing here would still be
        /// registered but not reported; one missing below would be reported but not registered. The
        /// compiler flags neither, so compare both lists when editing.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6));

        /// <summary>
        /// The override is chosen by the runtime type of the package. RegisterDependenciesWith is
        /// called on a plain Dependency reference, and virtual dispatch brings it here for a
        /// package that derives from the six-argument class.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
        }
    }

    /// <summary>A package that needs 7 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
    {
        /// <summary>
        /// Several repeats collapse in one pass. Dependency&lt;A, B, C, A, D, B, E&gt; gives A, B,
        /// C, D, E, which is 5 entries, while the method below still makes 7 calls.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7));

        /// <summary>
        /// Only Type objects pass through here. The method creates no package and calls no Init, so
        /// it needs nothing from the needed packages beyond their types.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
        }
    }

    /// <summary>A package that needs 8 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8> : Dependency
        where T1 : Dependency
        where T2 : Dependency
        where T3 : Dependency
        where T4 : Dependency
        where T5 : Dependency
        where T6 : Dependency
        where T7 : Dependency
        where T8 : Dependency
    {
        /// <summary>
        /// The result is typed as IReadOnlyCollection, which offers Count and enumeration but no
        /// index. A caller that depends on the order has to enumerate, and the order it sees is
        /// that of the first occurrences.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8));

        /// <summary>
        /// The trimmer acts where a package closes the generic type. Writing Dependency&lt;A, B,
        /// ...&gt; in a base list ties the members named by Builder.PackageMembers to each concrete
        /// argument there, and the typeof calls below carry that on to Register.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            // By the time T8 is passed, the seven earlier calls have returned, so whatever they
            // added to the builder is already in place when T8 and its own needs are handled.
            builder.Register(typeof(T8));
        }
    }

    /// <summary>A package that needs 9 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9> : Dependency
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
        /// <summary>
        /// Because the array is built for this read alone, a caller that casts it back and writes
        /// to it cannot affect what a later read returns. Code that uses the list repeatedly can
        /// hold on to one result to avoid building it again.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9));

        /// <summary>
        /// The order holds only because the calls are made one after another on the same thread of
        /// control. Running them in parallel would lose it. Any value that Register returns is not
        /// used.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
        }
    }

    /// <summary>A package that needs 10 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10> : Dependency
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
        /// <summary>
        /// The parameters follow their numbers, so T10 comes last. Sorting these lines as text
        /// would put T10 right after T1 and change the order for each package with ten arguments.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10));

        /// <summary>
        /// The attribute applies to a single type parameter, which is why it is repeated on all
        /// ten. If one parameter lacked it, only the package in that position would lose its hint
        /// to the trimmer, which is easy to miss because an untrimmed build would behave the same.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
        }
    }

    /// <summary>A package that needs 11 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10, [DynamicallyAccessedMembers(Builder.PackageMembers)] T11> : Dependency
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
        /// <summary>
        /// A package that gains an eleventh need has to move its base type from the ten-argument
        /// class to this one. Where the new name goes in the list matters: put at the front it is
        /// passed first, put at the end it is passed after the other ten.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11));

        /// <summary>
        /// The calls depend on nothing but the type arguments, which are fixed for a given package
        /// class. Each instance of that class therefore makes the same eleven calls in the same
        /// order.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
            builder.Register(typeof(T11));
        }
    }

    /// <summary>A package that needs 12 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10, [DynamicallyAccessedMembers(Builder.PackageMembers)] T11, [DynamicallyAccessedMembers(Builder.PackageMembers)] T12> : Dependency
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
        /// <summary>
        /// A repeat keeps the earliest position. If T12 is the same type as T1, the result has 11
        /// entries with that type still at the front, not moved to the end.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12));

        /// <summary>
        /// A package that relies on another should name it among its own type arguments and not
        /// count on its place in this list. The order here belongs to this one package; a different
        /// package may list the same two the other way round.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
            builder.Register(typeof(T11));
            builder.Register(typeof(T12));
        }
    }

    /// <summary>A package that needs 13 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10, [DynamicallyAccessedMembers(Builder.PackageMembers)] T11, [DynamicallyAccessedMembers(Builder.PackageMembers)] T12, [DynamicallyAccessedMembers(Builder.PackageMembers)] T13> : Dependency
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
        /// <summary>
        /// Only direct needs appear here. If T13 needs X, then X is found in the Dependencies of
        /// T13 and not in this list, so a caller that wants the whole graph has to follow each
        /// entry in turn.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13));

        /// <summary>
        /// The method walks that graph without building it: each Register call leads on to the
        /// needs of the package it is given, so the depth of the call stack grows with the length
        /// of a chain of needs, not with the number of arguments.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
            builder.Register(typeof(T11));
            builder.Register(typeof(T12));
            builder.Register(typeof(T13));
        }
    }

    /// <summary>A package that needs 14 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10, [DynamicallyAccessedMembers(Builder.PackageMembers)] T11, [DynamicallyAccessedMembers(Builder.PackageMembers)] T12, [DynamicallyAccessedMembers(Builder.PackageMembers)] T13, [DynamicallyAccessedMembers(Builder.PackageMembers)] T14> : Dependency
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
        /// <summary>
        /// With 14 different types the result has 14 entries. If T3 and T9 both equal T1, it has
        /// 12, and the entries after each dropped place move up without changing their order.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14));

        /// <summary>
        /// Making this a loop over the property above would look shorter and give the same order,
        /// but the annotated type parameters would no longer reach Register, which is the reason
        /// the calls are written one by one in the large classes too.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
            builder.Register(typeof(T11));
            builder.Register(typeof(T12));
            builder.Register(typeof(T13));
            builder.Register(typeof(T14));
        }
    }

    /// <summary>A package that needs 15 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10, [DynamicallyAccessedMembers(Builder.PackageMembers)] T11, [DynamicallyAccessedMembers(Builder.PackageMembers)] T12, [DynamicallyAccessedMembers(Builder.PackageMembers)] T13, [DynamicallyAccessedMembers(Builder.PackageMembers)] T14, [DynamicallyAccessedMembers(Builder.PackageMembers)] T15> : Dependency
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
        /// <summary>
        /// In the extreme case of one type given fifteen times, the result is a single entry, yet
        /// fifteen calls are made below. The list tells which packages are needed, not how often
        /// Register is called.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15));

        /// <summary>
        /// The calls are unconditional. A need cannot be switched off at run time through this
        /// class; it goes away only when the package is compiled with a different base type.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
            builder.Register(typeof(T11));
            builder.Register(typeof(T12));
            builder.Register(typeof(T13));
            builder.Register(typeof(T14));
            builder.Register(typeof(T15));
        }
    }

    /// <summary>A package that needs 16 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10, [DynamicallyAccessedMembers(Builder.PackageMembers)] T11, [DynamicallyAccessedMembers(Builder.PackageMembers)] T12, [DynamicallyAccessedMembers(Builder.PackageMembers)] T13, [DynamicallyAccessedMembers(Builder.PackageMembers)] T14, [DynamicallyAccessedMembers(Builder.PackageMembers)] T15, [DynamicallyAccessedMembers(Builder.PackageMembers)] T16> : Dependency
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
        /// <summary>
        /// This list and the sixteen calls below must name the same parameters in the same order,
        /// because the property is what other code can read about the order that the method carries
        /// out.
        /// </summary>
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15), typeof(T16));

        /// <summary>
        /// C# requires a base type to be at least as accessible as the class that derives from it,
        /// and type arguments count towards that. A public package therefore cannot name an
        /// internal one here.
        /// </summary>
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
            builder.Register(typeof(T11));
            builder.Register(typeof(T12));
            builder.Register(typeof(T13));
            builder.Register(typeof(T14));
            builder.Register(typeof(T15));
            builder.Register(typeof(T16));
        }
    }

    /// <summary>A package that needs 17 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10, [DynamicallyAccessedMembers(Builder.PackageMembers)] T11, [DynamicallyAccessedMembers(Builder.PackageMembers)] T12, [DynamicallyAccessedMembers(Builder.PackageMembers)] T13, [DynamicallyAccessedMembers(Builder.PackageMembers)] T14, [DynamicallyAccessedMembers(Builder.PackageMembers)] T15, [DynamicallyAccessedMembers(Builder.PackageMembers)] T16, [DynamicallyAccessedMembers(Builder.PackageMembers)] T17> : Dependency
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
        // Ordered takes a params array, so it serves all the arities without an overload for each.
        // Only the generic classes need one declaration per count, as C# has no type parameter
        // lists of variable length.
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15), typeof(T16), typeof(T17));

        // A failure part of the way leaves partial work. If the call for T10 throws, T1 to T9 have
        // already been passed to the builder and T11 to T17 have not.
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
            builder.Register(typeof(T11));
            builder.Register(typeof(T12));
            builder.Register(typeof(T13));
            builder.Register(typeof(T14));
            builder.Register(typeof(T15));
            builder.Register(typeof(T16));
            builder.Register(typeof(T17));
        }
    }

    /// <summary>A package that needs 18 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10, [DynamicallyAccessedMembers(Builder.PackageMembers)] T11, [DynamicallyAccessedMembers(Builder.PackageMembers)] T12, [DynamicallyAccessedMembers(Builder.PackageMembers)] T13, [DynamicallyAccessedMembers(Builder.PackageMembers)] T14, [DynamicallyAccessedMembers(Builder.PackageMembers)] T15, [DynamicallyAccessedMembers(Builder.PackageMembers)] T16, [DynamicallyAccessedMembers(Builder.PackageMembers)] T17, [DynamicallyAccessedMembers(Builder.PackageMembers)] T18> : Dependency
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
        // If T18 repeats T2, the result has 17 entries and ends with T17, while the method below
        // still ends with a call for the type given as T18.
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15), typeof(T16), typeof(T17), typeof(T18));

        // Leaving out a line here would not show up in Dependencies, so a test that reads only the
        // property would still pass. Checking the calls needs a look at what reached the builder.
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
            builder.Register(typeof(T11));
            builder.Register(typeof(T12));
            builder.Register(typeof(T13));
            builder.Register(typeof(T14));
            builder.Register(typeof(T15));
            builder.Register(typeof(T16));
            builder.Register(typeof(T17));
            builder.Register(typeof(T18));
        }
    }

    /// <summary>A package that needs 19 other packages, registered first in this order.</summary>
    public abstract class Dependency<[DynamicallyAccessedMembers(Builder.PackageMembers)] T1, [DynamicallyAccessedMembers(Builder.PackageMembers)] T2, [DynamicallyAccessedMembers(Builder.PackageMembers)] T3, [DynamicallyAccessedMembers(Builder.PackageMembers)] T4, [DynamicallyAccessedMembers(Builder.PackageMembers)] T5, [DynamicallyAccessedMembers(Builder.PackageMembers)] T6, [DynamicallyAccessedMembers(Builder.PackageMembers)] T7, [DynamicallyAccessedMembers(Builder.PackageMembers)] T8, [DynamicallyAccessedMembers(Builder.PackageMembers)] T9, [DynamicallyAccessedMembers(Builder.PackageMembers)] T10, [DynamicallyAccessedMembers(Builder.PackageMembers)] T11, [DynamicallyAccessedMembers(Builder.PackageMembers)] T12, [DynamicallyAccessedMembers(Builder.PackageMembers)] T13, [DynamicallyAccessedMembers(Builder.PackageMembers)] T14, [DynamicallyAccessedMembers(Builder.PackageMembers)] T15, [DynamicallyAccessedMembers(Builder.PackageMembers)] T16, [DynamicallyAccessedMembers(Builder.PackageMembers)] T17, [DynamicallyAccessedMembers(Builder.PackageMembers)] T18, [DynamicallyAccessedMembers(Builder.PackageMembers)] T19> : Dependency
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
        // For nineteen arguments a read fills an array of 19, passes it through Distinct and
        // copies at most 19 entries into a new one.
        public override IReadOnlyCollection<Type> Dependencies => Ordered(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10), typeof(T11), typeof(T12), typeof(T13), typeof(T14), typeof(T15), typeof(T16), typeof(T17), typeof(T18), typeof(T19));

        // To add a larger arity, copy this class and extend it by one parameter in all four
        // places, with the attribute and the constraint included, keeping the new parameter last
        // in both lists.
        private protected override void RegisterDependencies(Builder builder)
        {
            builder.Register(typeof(T1));
            builder.Register(typeof(T2));
            builder.Register(typeof(T3));
            builder.Register(typeof(T4));
            builder.Register(typeof(T5));
            builder.Register(typeof(T6));
            builder.Register(typeof(T7));
            builder.Register(typeof(T8));
            builder.Register(typeof(T9));
            builder.Register(typeof(T10));
            builder.Register(typeof(T11));
            builder.Register(typeof(T12));
            builder.Register(typeof(T13));
            builder.Register(typeof(T14));
            builder.Register(typeof(T15));
            builder.Register(typeof(T16));
            builder.Register(typeof(T17));
            builder.Register(typeof(T18));
            // T19 is passed last, after the other eighteen and the needs reached through them. If
            // one of those already needs T19, it has been reached earlier and this is a further
            // call for the same type.
            builder.Register(typeof(T19));
        }
    }
}
