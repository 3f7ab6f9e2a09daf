// Every test here drives its own product process on its own data root, so test classes run side by side;
// the tests of one class still run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
