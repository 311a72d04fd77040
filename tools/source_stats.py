#!/usr/bin/env python3
"""Line counts of the C# sources and the files that hold more than one top-level public type.

Usage: python3 tools/source_stats.py [folder ...]   (default: src tests)
"""
import re
import subprocess
import sys

TYPE = re.compile(r'^(?:\[[^\]]*\]\s*)*public\s+(?:(?:sealed|static|abstract|partial|readonly|unsafe|ref|file)\s+)*'
                  r'(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate)\b')


def main(folders):
    files = subprocess.run(['git', 'ls-files', '--', *folders], capture_output=True, text=True, check=True).stdout.split()
    files = [f for f in files if f.endswith('.cs')]
    sizes, multi = [], []
    for f in files:
        with open(f, encoding='utf-8') as fh:
            lines = fh.read().splitlines()
        sizes.append(len(lines))
        # File-scoped namespaces put top-level types at the start of a line.
        n = sum(1 for line in lines if TYPE.match(line))
        if n > 1:
            multi.append((n, f))
    sizes.sort()
    pick = lambda q: sizes[min(len(sizes) - 1, int(q * (len(sizes) - 1) + 0.5))]
    print(f'{len(sizes)} files: median {pick(0.5)} lines, p90 {pick(0.9)}, max {sizes[-1]}')
    print(f'{len(multi)} files hold more than one public type')
    for n, f in sorted(multi, reverse=True):
        print(f'  {n}  {f}')


if __name__ == '__main__':
    main(sys.argv[1:] or ['src', 'tests'])
