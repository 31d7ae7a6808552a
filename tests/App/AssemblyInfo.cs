// The classes run side by side: each class of window tests has an X server of its own (XvfbFixture), each test its own
// data folder, and a --fixed-step run reaches the same moment after N frames however loaded the machine is.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
