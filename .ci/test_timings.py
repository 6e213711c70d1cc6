#!/usr/bin/env python3
"""Sums the test durations of a .trx file per namespace and per class, longest first.

Finds the slow test classes:
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Racer.Game.Tests -c Release --no-build \
      --logger "trx;LogFileName=/tmp/t.trx"
  python3 .ci/test_timings.py /tmp/t.trx [--classes N]
"""
import argparse
import collections
import re
import xml.etree.ElementTree as ET

NS = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}


def seconds(duration):
    h, m, s = duration.split(":")
    return int(h) * 3600 + int(m) * 60 + float(s)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("trx")
    parser.add_argument("--classes", type=int, default=25, help="how many of the longest classes to list")
    args = parser.parse_args()

    root = ET.parse(args.trx).getroot()
    class_of = {}
    for test in root.iterfind(".//t:UnitTest", NS):
        method = test.find("t:TestMethod", NS)
        class_of[test.get("id")] = method.get("className")

    per_class = collections.Counter()
    count = collections.Counter()
    for result in root.iterfind(".//t:UnitTestResult", NS):
        name = class_of.get(result.get("testId"), "?")
        per_class[name] += seconds(result.get("duration", "0:0:0"))
        count[name] += 1

    per_ns = collections.Counter()
    ns_count = collections.Counter()
    for name, secs in per_class.items():
        ns = re.sub(r"\.[^.]+$", "", name)
        per_ns[ns] += secs
        ns_count[ns] += count[name]

    total = sum(per_class.values())
    print(f"total {total:8.1f} s  {sum(count.values())} results")
    print("-- per namespace")
    for ns, secs in per_ns.most_common():
        print(f"{secs:8.1f} s {100 * secs / total:5.1f} % {ns_count[ns]:5d}  {ns}")
    print(f"-- the {args.classes} longest classes")
    for name, secs in per_class.most_common(args.classes):
        print(f"{secs:8.1f} s {100 * secs / total:5.1f} % {count[name]:5d}  {name}")


if __name__ == "__main__":
    main()
