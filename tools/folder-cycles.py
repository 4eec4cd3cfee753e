#!/usr/bin/env python3
"""Type references between the folders of the client: which folder uses types declared in which, the pairs of
folders that reach each other, and the groups of folders that form a cycle.

    python3 tools/folder-cycles.py [ROOT] [FROM:TO ...]

ROOT defaults to src/Client; each FROM:TO prints the files and type names behind that reference. EXCLUDE=a.cs,b.cs
leaves those files out (to see what would remain without them).

It reads text, not the compiler's view: a name counts as a reference to the one folder that declares a type of that
name (names declared in several folders, one-letter names and enum members are passed over). A field or method
that shares a type's name, or a nested type's name, can show as a reference that is not one.
"""
import collections
import os
import re
import sys

root = sys.argv[1] if len(sys.argv) > 1 and ':' not in sys.argv[1] else 'src/Client'
detail = [a for a in sys.argv[1:] if ':' in a]
excluded = set(filter(None, os.environ.get('EXCLUDE', '').split(',')))
declaration = re.compile(r'\b(?:class|struct|interface|enum|record|delegate\s+\S+)\s+([A-Z]\w*)')

files = {}
for folder_path, dirs, names in os.walk(root):
    dirs[:] = [d for d in dirs if d not in ('bin', 'obj')]
    for name in names:
        if not name.endswith('.cs') or name in excluded:
            continue
        path = os.path.join(folder_path, name)
        rel = os.path.relpath(path, root)
        folder = rel.split(os.sep)[0] if os.sep in rel else '.'
        with open(path, encoding='utf-8') as f:
            text = f.read()
        text = re.sub(r'//[^\n]*|/\*.*?\*/', ' ', text, flags=re.S)
        text = re.sub(r'@?"(?:[^"\\\n]|\\.)*"', '""', text)
        files[rel] = (folder, text)

owners = collections.defaultdict(set)
for rel, (folder, text) in files.items():
    for m in declaration.finditer(text):
        owners[m.group(1)].add(folder)

edges = collections.defaultdict(lambda: collections.defaultdict(set))
for rel, (folder, text) in files.items():
    own = {m.group(1) for m in declaration.finditer(text)}
    text = re.sub(r'\benum\s+\w+\s*(?::\s*\w+\s*)?\{[^}]*\}', ' ', text)
    for name in set(re.findall(r'\b[A-Z]\w*\b', text)) - own:
        where = owners.get(name)
        if not where or folder in where or len(where) > 1 or len(name) == 1:
            continue
        (other,) = where
        edges[folder][other].add((rel, name))

folders = sorted({folder for folder, _ in files.values()})
print('references (from -> to: distinct file and type pairs)')
for a in folders:
    print(' ', a, '->', ', '.join(f'{b} {len(edges[a][b])}' for b in sorted(edges[a])))
print('pairs that reach each other')
for a in folders:
    for b in folders:
        if a < b and edges[a][b] and edges[b][a]:
            print(f'  {a} <-> {b}: {len(edges[a][b])} / {len(edges[b][a])}')

# Strongly connected groups (Tarjan).
index, low, stack, on_stack, groups, counter = {}, {}, [], set(), [], [0]


def visit(v):
    index[v] = low[v] = counter[0]
    counter[0] += 1
    stack.append(v)
    on_stack.add(v)
    for w in edges[v]:
        if w not in index:
            visit(w)
            low[v] = min(low[v], low[w])
        elif w in on_stack:
            low[v] = min(low[v], index[w])
    if low[v] == index[v]:
        group = []
        while True:
            w = stack.pop()
            on_stack.discard(w)
            group.append(w)
            if w == v:
                break
        groups.append(sorted(group))


for v in folders:
    if v not in index:
        visit(v)
print('cycle groups:', [g for g in groups if len(g) > 1] or 'none')

for pair in detail:
    a, b = pair.split(':')
    print(f'--- {a} -> {b}')
    for rel, name in sorted(edges[a][b]):
        print('  ', rel, name)
